using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Where the people in the store are on the screen this frame: one box (canvas pixels) per person,
/// from the feet to above the head or the top of what they carry. Kept by the hover layer, so the
/// labels that follow world points can keep clear of people (see <see cref="HoverFollow.ClearOfPeople"/>).
/// Worked out at most once a frame, when first asked.
/// </summary>
public sealed class PeopleOnScreen : Component
{
    /// <summary>Height of a person's box above the feet; the clerk's is taller while the full-stack sign shows over its head.</summary>
    public const float PersonHeight = 2.2f, UnderSignHeight = 2.9f;
    public const float HalfWidth = 0.5f;

    private readonly List<Rect> _boxes = new();
    private Rect _clerk;
    private bool _hasClerk;
    private long _frame = -1;

    /// <summary>The boxes of everyone shown in front of the camera.</summary>
    public IReadOnlyList<Rect> Boxes
    {
        get
        {
            if (_frame != Time.FrameCount) Refresh();
            return _boxes;
        }
    }

    /// <summary>The clerk's box this frame, if the clerk is in front of the camera.</summary>
    public bool ClerkBox(out Rect box)
    {
        if (_frame != Time.FrameCount) Refresh();
        box = _clerk;
        return _hasClerk;
    }

    /// <summary>True when <paramref name="area"/> overlaps the clerk.</summary>
    public bool CoversClerk(Rect area) => ClerkBox(out var b) && Overlap(b, area);

    /// <summary>True when the two rectangles share more than an edge.</summary>
    public static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>True when <paramref name="area"/> overlaps someone.</summary>
    public bool Covers(Rect area)
    {
        var boxes = Boxes;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (b.X < area.XMax && area.X < b.XMax && b.Y < area.YMax && area.Y < b.YMax) return true;
        }
        return false;
    }

    private void Refresh()
    {
        _frame = Time.FrameCount;
        _boxes.Clear();
        _hasClerk = false;
        var cam = Scene.MainCamera;
        if (cam == null) return;
        var view = new View(cam, Scene.Screen.Width, Scene.Screen.Height);
        var people = Scene.FindAll<CarryMode>();
        for (int i = 0; i < people.Count; i++)
        {
            var person = people[i];
            if (!person.IsActiveAndEnabled) continue;
            var feet = person.Transform.Position;
            float top = person is PlayerController { MAxedObject.ActiveSelf: true } ? UnderSignHeight : PersonHeight;
            // A tall stack rises above the head.
            var held = person.objectsinHand;
            if (held.Count > 0 && held[^1] is { } last && last.Exists) top = MathF.Max(top, last.Transform.Position.Y - feet.Y + 0.8f);
            var a = view.Project(feet);
            var b = view.Project(feet + new Vector3(0f, top, 0f));
            if (a.Z <= 0f || b.Z <= 0f) continue;
            float w = view.PixelsAcross(HalfWidth, a.Z);
            float x0 = MathF.Min(a.X, b.X) - w, x1 = MathF.Max(a.X, b.X) + w;
            float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y) + w;
            var box = new Rect(x0, y0, x1 - x0, y1 - y0);
            _boxes.Add(box);
            if (person is PlayerController)
            {
                _clerk = box;
                _hasClerk = true;
            }
        }
    }

    /// <summary>The camera's projection taken once for the frame (what <see cref="Camera.WorldToScreenPoint"/> does per point).</summary>
    private readonly struct View
    {
        private readonly Vector3 _eye, _right, _up, _forward;
        private readonly float _sx, _sy, _width, _height;

        public View(Camera cam, float width, float height)
        {
            var rotation = cam.Transform.Rotation;
            _eye = cam.Transform.Position;
            _right = Vector3.Transform(Vector3.UnitX, rotation);
            _up = Vector3.Transform(Vector3.UnitY, rotation);
            _forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float tanHalf = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f);
            float aspect = height > 0f ? width / height : 1f;
            _sx = 0.5f * width / (tanHalf * aspect);
            _sy = 0.5f * height / tanHalf;
            _width = width;
            _height = height;
        }

        /// <summary>Screen pixels (origin bottom-left) and depth of a world point.</summary>
        public Vector3 Project(Vector3 world)
        {
            var d = world - _eye;
            float z = Vector3.Dot(d, _forward);
            float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            return new Vector3(_width / 2f + Vector3.Dot(d, _right) * _sx / zz, _height / 2f + Vector3.Dot(d, _up) * _sy / zz, z);
        }

        /// <summary>Pixels covered across the screen by <paramref name="size"/> world units at depth <paramref name="depth"/>.</summary>
        public float PixelsAcross(float size, float depth) => size * _sx / depth;
    }
}
