using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Keeps the clerk in sight from the camera: a piece of furniture (a pallet, a shelf, a counter) that
/// stands, with what is piled on it, between the camera and the clerk's chest or head turns
/// see-through while it does, what is piled on it too, and so does a stack someone carries there (the
/// clerk's own, held out toward the camera as it walks down the store, or a helper's). The walls are cut down instead (<see cref="WallCutaway"/>). Only colours
/// change: nothing moves, and every collider stays as it is.
/// </summary>
public sealed class ClerkInSight : Component
{
    /// <summary>How much of a piece in the way still shows.</summary>
    public const float SeeThrough = 0.3f;
    /// <summary>Seconds a piece of furniture takes to fade either way.</summary>
    public const float FadeSeconds = 0.15f;
    /// <summary>Seconds a piece stays see-through after the clerk has come out from behind it, so it does not flicker.</summary>
    public const float HoldSeconds = 0.4f;

    // Points of the clerk the camera must see: chest and head (its knees may go behind a counter).
    private static readonly float[] SightPoints = [1.2f, 1.75f];

    public PlayerController? Player;

    private sealed class Piece(SceneObject obj, Visual[] visuals, Vector3 min, Vector3 max, List<SceneObject>? pile)
    {
        public readonly SceneObject Object = obj;
        /// <summary>The items piled on it now (a pallet's, a shelf's), kept by the station.</summary>
        public readonly List<SceneObject>? Pile = pile;
        public readonly Visual[] Visuals = visuals;
        public readonly Color[] Colors = visuals.Select(v => v.Color).ToArray();
        public readonly Vector3 Min = min, Max = max;
        public float Alpha = 1f;
        public float HeldFor = float.PositiveInfinity;
    }

    private readonly List<Piece> _furniture = new();
    // The items see-through now (piled or carried), and the ones this frame finds in the way.
    private List<SceneObject> _faded = new(64), _fadedNow = new(64);
    private readonly List<Visual> _scratch = new(32);

    /// <summary>How much of each piece of furniture looked after shows now, for tests: 1 solid, <see cref="SeeThrough"/> in the way.</summary>
    public IEnumerable<(SceneObject piece, float alpha)> Furniture => _furniture.Select(p => (p.Object, p.Alpha));

    /// <summary>True while an item (piled or carried) is see-through for standing in the way.</summary>
    public bool IsSeeThrough(SceneObject item) => _faded.Contains(item);

    /// <summary>
    /// Looks after a piece of furniture: its visuals above the floor, and their box. It must not move
    /// afterwards (its box is taken now).
    /// </summary>
    /// <param name="pile">The station's list of the items piled on it, which it keeps up to date.</param>
    public void AddFurniture(SceneObject obj, List<SceneObject>? pile = null)
    {
        foreach (var p in _furniture)
            if (p.Object == obj) return;
        _scratch.Clear();
        obj.GetComponentsInChildren(_scratch, includeHidden: true);
        var visuals = new List<Visual>();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in _scratch)
        {
            var scale = v.Transform.LossyScale;
            var centre = v.Transform.Position + Vector3.Transform(v.Offset * scale, v.Transform.Rotation);
            var half = v.Size * scale / 2f;
            // The world box of the turned box: a long shelf turned a quarter is long across, not deep
            // both ways (a box as deep as it is long would reach the ring in front and fade the shelf
            // over a clerk standing before it).
            var r = Matrix4x4.CreateFromQuaternion(v.Transform.Rotation);
            var extent = new Vector3(
                MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
                MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
                MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
            if (centre.Y + extent.Y <= 0.1f || v.Color.A < 0.999f) continue; // floor pads and rings, and what is see-through already
            visuals.Add(v);
            min = Vector3.Min(min, centre - extent);
            max = Vector3.Max(max, centre + extent);
        }
        _scratch.Clear();
        if (visuals.Count > 0) _furniture.Add(new Piece(obj, visuals.ToArray(), min, max, pile));
    }

    protected override void LateUpdate()
    {
        var cam = Scene.MainCamera;
        if (cam == null || Player == null || !Player.Exists) return;
        var eye = cam.Transform.Position;
        var feet = Player.Transform.Position;
        float dt = Time.DeltaTime;

        _fadedNow.Clear();
        for (int i = 0; i < _furniture.Count; i++)
        {
            var piece = _furniture[i];
            if (!piece.Object.Exists) continue;
            Vector3 min = piece.Min, max = piece.Max;
            if (piece.Pile != null) Grow(piece.Pile, ref min, ref max);
            bool hides = piece.Object.ActiveInHierarchy && Hides(eye, feet, min, max);
            if (hides && piece.Pile != null) AddAll(piece.Pile);
            piece.HeldFor = hides ? 0f : piece.HeldFor + dt;
            float target = piece.HeldFor < HoldSeconds ? SeeThrough : 1f;
            if (piece.Alpha == target) continue;
            float step = dt / FadeSeconds * (1f - SeeThrough);
            piece.Alpha = MathF.Abs(target - piece.Alpha) <= step ? target : piece.Alpha + MathF.Sign(target - piece.Alpha) * step;
            for (int v = 0; v < piece.Visuals.Length; v++)
                if (piece.Visuals[v].Exists) piece.Visuals[v].Color = piece.Colors[v] with { A = piece.Colors[v].A * piece.Alpha };
        }

        // The stacks carried: each one between the camera and the clerk, all its items at once.
        var carriers = Scene.FindAll<CarryMode>();
        for (int c = 0; c < carriers.Count; c++)
        {
            var carrier = carriers[c];
            var held = carrier.objectsinHand;
            if (!carrier.IsActiveAndEnabled || held.Count == 0) continue;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < held.Count; i++)
            {
                if (held[i] is not { } it || !it.Exists) continue;
                var p = it.Transform.Position;
                min = Vector3.Min(min, p - new Vector3(0.4f, 0.05f, 0.4f));
                max = Vector3.Max(max, p + new Vector3(0.4f, 0.5f, 0.4f));
            }
            if (min.X > max.X || !Hides(eye, feet, min, max)) continue;
            for (int i = 0; i < held.Count; i++)
                if (held[i] is { } it && it.Exists && !_fadedNow.Contains(it.SceneObject)) _fadedNow.Add(it.SceneObject);
        }
        for (int i = 0; i < _faded.Count; i++)
            if (!_fadedNow.Contains(_faded[i])) Tint(_faded[i], 1f);
        for (int i = 0; i < _fadedNow.Count; i++)
            if (!_faded.Contains(_fadedNow[i])) Tint(_fadedNow[i], SeeThrough);
        (_faded, _fadedNow) = (_fadedNow, _faded);
    }

    // The box of what is piled on a station: each item from its foot to a television's height over it.
    private static void Grow(List<SceneObject> pile, ref Vector3 min, ref Vector3 max)
    {
        for (int i = 0; i < pile.Count; i++)
        {
            if (pile[i] is not { } obj || !obj.Exists) continue;
            var p = obj.Transform.Position;
            min = Vector3.Min(min, p - new Vector3(0.45f, 0.05f, 0.45f));
            max = Vector3.Max(max, p + new Vector3(0.45f, 0.7f, 0.45f));
        }
    }

    private void AddAll(List<SceneObject> pile)
    {
        for (int i = 0; i < pile.Count; i++)
            if (pile[i] is { } obj && obj.Exists && !_fadedNow.Contains(obj)) _fadedNow.Add(obj);
    }

    /// <summary>True when the box stands in the way of a sight line from the eye to the clerk's chest or head.</summary>
    private static bool Hides(Vector3 eye, Vector3 feet, Vector3 min, Vector3 max)
    {
        foreach (float y in SightPoints)
        {
            if (WallCutaway.SegmentHitsBox(eye, feet + new Vector3(0f, y, 0f), min, max)) return true;
        }
        return false;
    }

    /// <summary>Sets how much of an item shows (its shown model's visuals; items are drawn solid).</summary>
    private void Tint(SceneObject it, float alpha)
    {
        if (!it.Exists) return;
        _scratch.Clear();
        it.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++) _scratch[i].Color = _scratch[i].Color with { A = alpha };
        _scratch.Clear();
    }
}
