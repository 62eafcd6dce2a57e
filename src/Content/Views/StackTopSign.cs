using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Lifts a hover element that follows a point over the clerk's head (the full-stack sign) above the
/// clerk's stack when the stack is taller than the clerk. Runs before the element's <see cref="HoverFollow"/>.
/// </summary>
public sealed class StackTopSign : Component
{
    public PlayerController? Player;
    /// <summary>Room between the top item's foot and the sign (a television stands about this tall in a stack).</summary>
    public float Clearance = 0.9f;

    private HoverFollow? _follow;

    protected override void Awake() => _follow = GetComponent<HoverFollow>();

    protected override void LateUpdate()
    {
        _follow ??= GetComponent<HoverFollow>();
        if (_follow?.Target == null || Player == null) return;
        var offset = Vector3.Zero;
        var held = Player.objectsinHand;
        if (held.Count > 0 && held[^1] is { } top && top.Exists)
        {
            // Over the top item itself: the stack is carried in front of the clerk.
            var over = top.Transform.Position + new Vector3(0f, Clearance, 0f);
            if (over.Y > _follow.Target.Position.Y) offset = over - _follow.Target.Position;
        }
        _follow.Offset = offset;
    }
}
