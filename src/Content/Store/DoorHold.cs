using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Game.Carrying;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Keeps an automatic door's leaves open while anyone is still in its volume. The door itself closes a
/// fixed time after someone walks out, even when someone else has come in meanwhile; so that nobody
/// walks through the glass, this holds back a close that falls while people are inside (the door's
/// animation controller owns what the leaves show). Once the last one is out, the door's own close
/// goes through.
/// </summary>
public sealed class DoorHold : Component
{
    private readonly List<Collider> _inside = new();
    private AnimationController? _anim;

    /// <summary>How many people are in the door's volume.</summary>
    public int Inside
    {
        get
        {
            for (int i = _inside.Count - 1; i >= 0; i--)
                if (!_inside[i].Exists || !_inside[i].SceneObject.ActiveInHierarchy) _inside.RemoveAt(i);
            return _inside.Count;
        }
    }

    protected override void Awake() => _anim = GetComponent<AnimationController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<CarryMode>() != null && !_inside.Contains(other)) _inside.Add(other);
    }

    protected override void OnTriggerExit(Collider other) => _inside.Remove(other);

    // After the door's timers: a close due this frame is taken back before the leaves are drawn.
    protected override void LateUpdate()
    {
        if (_anim != null && Inside > 0 && _anim.GetTrigger(PoseParameters.DoorClose)) _anim.ResetTrigger(PoseParameters.DoorClose);
    }
}
