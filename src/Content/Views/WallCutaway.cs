using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Carrying;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Cuts a wall down to a low sill while it stands between the camera and someone in the store (the
/// clerk, a customer, a helper), and raises it again a moment after nobody is behind it any more. The
/// camera looks from the south, so this is mostly the back walls when the clerk works at the sources,
/// and the wall between the rooms when people walk on its far side. Only what is drawn changes: the
/// walls' colliders keep their full height.
/// </summary>
public sealed class WallCutaway : Component
{
    /// <summary>The height a cut wall comes down to.</summary>
    public const float CutHeight = 0.6f;
    /// <summary>Seconds a wall takes to come down or go up.</summary>
    public const float MoveSeconds = 0.2f;
    /// <summary>Seconds a wall stays cut after the last person behind it has gone, so it does not flicker as people pass.</summary>
    public const float HoldSeconds = 0.6f;

    // Points of a person the camera must see: knees, chest, head.
    private static readonly float[] BodyPoints = [0.5f, 1.2f, 1.75f];

    private sealed class Wall(SceneObject obj, Visual body, Visual? trim, Vector3 min, Vector3 max)
    {
        public readonly SceneObject Object = obj;
        public readonly Visual Body = body;
        public readonly Visual? Trim = trim;
        public readonly float Height = body.Size.Y;
        public readonly float BodyOffset = body.Offset.Y;
        public readonly float TrimOffset = trim?.Offset.Y ?? 0f;
        /// <summary>The wall's box in the world, at full height.</summary>
        public readonly Vector3 Min = min, Max = max;
        /// <summary>0 standing, 1 cut down.</summary>
        public float Cut;
        public float HeldFor = float.PositiveInfinity;
        public bool HidesSomeone;
    }

    private readonly List<Wall> _walls = new();
    // The tallest wall's top, for the quick test of who stands close enough behind a wall to be hidden.
    private float _wallTop;

    /// <summary>The floor inside the store (x, z from <see cref="InsideMin"/> to <see cref="InsideMax"/>): people outside it (on the street) do not cut walls.</summary>
    public Vector2 InsideMin = new(float.NegativeInfinity), InsideMax = new(float.PositiveInfinity);

    /// <summary>The walls looked after, for tests: the object and how far it is cut (0 standing, 1 cut).</summary>
    public IEnumerable<(SceneObject wall, float cut)> Walls => _walls.Select(w => (w.Object, w.Cut));

    /// <summary>Looks after every wall segment under a "Walls" object below <paramref name="root"/> (see <see cref="Add"/>).</summary>
    public void AddWalls(SceneObject root)
    {
        var walls = root.Transform.Find("Walls");
        if (walls == null) return;
        foreach (var wall in walls.Children) Add(wall.SceneObject);
    }

    /// <summary>
    /// Looks after a wall segment: its first visual is the wall, a second one its trim along the top.
    /// The segment must not move afterwards (its box is taken now).
    /// </summary>
    public void Add(SceneObject wall)
    {
        Visual? body = null, trim = null;
        foreach (var c in wall.Components)
        {
            if (c is not Visual v) continue;
            if (body == null) body = v;
            else if (trim == null) trim = v;
        }
        if (body == null) return;
        // The walls move when cut: the renderer may not treat them as fixed.
        body.Static = false;
        if (trim != null) trim.Static = false;
        var centre = wall.Transform.Position + body.Offset;
        var half = body.Size / 2f;
        _walls.Add(new Wall(wall, body, trim, centre - half, centre + half));
        _wallTop = MathF.Max(_wallTop, centre.Y + half.Y);
    }

    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null || _walls.Count == 0) return;
        var eye = camera.Transform.Position;
        for (int w = 0; w < _walls.Count; w++) _walls[w].HidesSomeone = false;
        var people = Scene.FindAll<CarryMode>();
        // (A camera below the walls' tops is not this game's view: nothing is cut then.)
        for (int i = 0; i < people.Count && eye.Y > _wallTop; i++)
        {
            var person = people[i];
            if (!person.IsActiveAndEnabled) continue;
            var feet = person.Transform.Position;
            if (feet.X < InsideMin.X || feet.X > InsideMax.X || feet.Z < InsideMin.Y || feet.Z > InsideMax.Y) continue;
            // A wall can only hide what stands within its height's shadow: at most this far behind it.
            float flat = MathF.Sqrt((eye.X - feet.X) * (eye.X - feet.X) + (eye.Z - feet.Z) * (eye.Z - feet.Z));
            float reach = _wallTop * flat / eye.Y + 0.5f;
            for (int w = 0; w < _walls.Count; w++)
            {
                var wall = _walls[w];
                if (wall.HidesSomeone || !wall.Object.ActiveInHierarchy) continue;
                float dx = MathF.Max(0f, MathF.Max(wall.Min.X - feet.X, feet.X - wall.Max.X));
                float dz = MathF.Max(0f, MathF.Max(wall.Min.Z - feet.Z, feet.Z - wall.Max.Z));
                if (dx * dx + dz * dz > reach * reach) continue;
                wall.HidesSomeone = Hides(wall, eye, feet);
            }
        }
        float dt = Time.DeltaTime;
        for (int w = 0; w < _walls.Count; w++)
        {
            var wall = _walls[w];
            if (!wall.Object.ActiveInHierarchy) continue;
            if (wall.HidesSomeone) wall.HeldFor = 0f;
            else wall.HeldFor += dt;
            float target = wall.HidesSomeone || wall.HeldFor < HoldSeconds ? 1f : 0f;
            float cut = MathX.Clamp01(wall.Cut + MathF.Sign(target - wall.Cut) * dt / MoveSeconds);
            if (MathF.Abs(target - wall.Cut) <= dt / MoveSeconds) cut = target;
            if (cut != wall.Cut) Apply(wall, cut);
        }
    }

    /// <summary>True when the wall, at full height, stands in the way of a sight line from the eye to the person.</summary>
    private static bool Hides(Wall wall, Vector3 eye, Vector3 feet)
    {
        foreach (float y in BodyPoints)
            if (SegmentHitsBox(eye, feet + new Vector3(0f, y, 0f), wall.Min, wall.Max)) return true;
        return false;
    }

    /// <summary>Slab test: does the segment from <paramref name="a"/> to <paramref name="b"/> pass through the box?</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Slab(a.X, d.X, min.X, max.X, ref t0, ref t1)
            && Slab(a.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && Slab(a.Z, d.Z, min.Z, max.Z, ref t0, ref t1);

        static bool Slab(float start, float delta, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(delta) < 1e-7f) return start >= lo && start <= hi;
            float ta = (lo - start) / delta, tb = (hi - start) / delta;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            return t0 <= t1;
        }
    }

    private static void Apply(Wall wall, float cut)
    {
        wall.Cut = cut;
        float height = MathX.Lerp(wall.Height, CutHeight, cut);
        float bottom = wall.BodyOffset - wall.Height / 2f;
        wall.Body.Size = wall.Body.Size with { Y = height };
        wall.Body.Offset = wall.Body.Offset with { Y = bottom + height / 2f };
        if (wall.Trim != null)
        {
            // The trim rides on the wall's top edge; on a cut wall it reads as the cut's edge.
            wall.Trim.Offset = wall.Trim.Offset with { Y = wall.TrimOffset - (wall.Height - height) };
        }
    }
}
