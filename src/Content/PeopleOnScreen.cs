using System.Numerics;
using GizmoDepot.Engine;
using GizmoDepot.Game;

namespace GizmoDepot.Content;

/// <summary>
/// Where the people in the store are on the screen this frame: one box (canvas pixels) per person,
/// from the feet to above the head or the top of what they carry. Kept by the "Hover" layer, so the
/// labels that follow world points can keep clear of people (see <see cref="HoverFollow.ClearOfPeople"/>).
/// Worked out at most once a frame, when first asked.
/// </summary>
public sealed class PeopleOnScreen : Component
{
    /// <summary>Height of a person's box above the feet; the clerk's is taller while the full-stack sign shows over its head.</summary>
    public const float PersonHeight = 2.2f, UnderSignHeight = 2.9f;
    public const float HalfWidth = 0.5f;

    private readonly List<Rect> _boxes = new();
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
        var cam = Scene.MainCamera;
        if (cam == null) return;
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
            var a = cam.WorldToScreenPoint(feet);
            var b = cam.WorldToScreenPoint(feet + new Vector3(0f, top, 0f));
            if (a.Z <= 0f || b.Z <= 0f) continue;
            var side = cam.WorldToScreenPoint(feet + cam.Transform.Right * HalfWidth);
            float w = MathF.Abs(side.X - a.X);
            float x0 = MathF.Min(a.X, b.X) - w, x1 = MathF.Max(a.X, b.X) + w;
            float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y) + w;
            _boxes.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
        }
    }
}
