using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Game.Player;

/// <summary>
/// An automatic door: it opens for everyone who walks into its volume and closes
/// <see cref="closeDelay"/> seconds after the last one walked out. A new entry does not hold off a
/// close that is already pending.
/// </summary>
public class Door : Component
{
    public AnimationController? anim;
    public float closeDelay = 0.5f;

    protected override void Start()
    {
        anim = GetComponent<AnimationController>();
    }

    // Whether the door stands closed, so its whoosh plays when it opens, not at every entry.
    private bool _shut = true;

    public void SetDoorOpen(bool val)
    {
        anim?.SetTrigger(val ? PoseParameters.DoorOpen : PoseParameters.DoorClose);
        if (val && _shut) Scene.Audio.Play(Sounds.Door, Transform.Position);
        _shut = !val;
    }

    public void SetDoorOpen() => SetDoorOpen(true);

    public void SetDoorClose() => SetDoorOpen(false);

    protected override void OnTriggerEnter(Collider other) => SetDoorOpen(true);

    protected override void OnTriggerExit(Collider other)
    {
        CancelInvoke(nameof(SetDoorClose));
        Invoke(nameof(SetDoorClose), closeDelay);
    }
}
