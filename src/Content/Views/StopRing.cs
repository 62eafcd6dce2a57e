using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Views;

/// <summary>
/// The square ring on a spot or a panel's zone that fills while the player stands still in it, so a
/// player sees that stopping is what buys or opens (and that walking through does neither): it runs
/// clockwise as the camera sees it, from the middle of the far side, full once the player has stood
/// still for <see cref="ZoneStop.StopTime"/> and for as long as it stays, and empty again the moment
/// it walks on.
/// </summary>
public sealed class StopRing : Component
{
    /// <summary>The zone whose stop the ring shows (its trigger's object).</summary>
    public SceneObject Zone = null!;

    // The ring's pieces in the order they fill, each grown from its start along one axis.
    private readonly List<(Transform piece, bool alongX, float length)> _pieces = new(5);
    private float _total;

    /// <summary>The share of the ring shown now, 0 to 1.</summary>
    public float Shown { get; private set; }

    /// <summary>
    /// Lays a ring on <paramref name="parent"/> (at its middle, <paramref name="y"/> above its floor): its
    /// centre line <paramref name="half"/> from the middle, <paramref name="width"/> wide, in
    /// <paramref name="color"/>, showing the stop in <paramref name="zone"/>.
    /// </summary>
    public static StopRing Build(SceneObject parent, SceneObject zone, float half, float width, float y, Color color)
    {
        var root = Models.Child(parent, "Stop Ring", new Vector3(0, y, 0));
        var ring = root.AddComponent<StopRing>();
        ring.Zone = zone;
        const float thick = 0.03f;
        // Far side's right half, right side, near side, left side, far side's left half (+z is the far side).
        (Vector3 start, Vector3 step, float length)[] legs =
        [
            (new(0, 0, half), Vector3.UnitX, half),
            (new(half, 0, half), -Vector3.UnitZ, 2 * half),
            (new(half, 0, -half), -Vector3.UnitX, 2 * half),
            (new(-half, 0, -half), Vector3.UnitZ, 2 * half),
            (new(-half, 0, half), Vector3.UnitX, half),
        ];
        foreach (var (start, step, length) in legs)
        {
            var piece = Models.Child(root, "Piece", start);
            bool alongX = step.X != 0f;
            // Each piece reaches half a width past its ends, so the corners are filled.
            var size = alongX ? new Vector3(length + width, thick, width) : new Vector3(width, thick, length + width);
            Models.Add(piece, PrimitiveShape.Cube, color, step * (length / 2f), size);
            piece.SetActive(false);
            ring._pieces.Add((piece.Transform, alongX, length));
            ring._total += length;
        }
        return ring;
    }

    protected override void Update()
    {
        var player = Scene.Get<PlayerController>();
        Shown = player != null && player.Exists && Zone != null && Zone.Exists ? player.StopShare(Zone) : 0f;
        float filled = Shown * _total, from = 0f;
        foreach (var (piece, alongX, length) in _pieces)
        {
            float share = Math.Clamp((filled - from) / length, 0f, 1f);
            from += length;
            bool show = share > 0f;
            if (piece.SceneObject.ActiveSelf != show) piece.SceneObject.SetActive(show);
            if (!show) continue;
            piece.LocalScale = alongX ? new Vector3(share, 1f, 1f) : new Vector3(1f, 1f, share);
        }
    }
}
