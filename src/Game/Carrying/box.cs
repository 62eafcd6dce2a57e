using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Tweening;

namespace GizmoDepot.Game.Carrying;

/// <summary>
/// The delivery box the checkout packs a purchase into: it opens on its first frame, swallows the
/// item with a short hop, closes, and then tells the desk that packing is done.
/// </summary>
public class box : Component
{
    /// <summary>The spot inside the box where the packed item lands; the item becomes its child.</summary>
    public Transform? place;

    private AnimationController? anim;

    // Room for the packed item, made with the box.
    protected override void Awake() => place?.ReserveChildren(1);

    protected override void Start()
    {
        anim = GetComponent<AnimationController>();
        OpenBox();
    }

    /// <summary>Opens the lid.</summary>
    public void OpenBox() => anim?.SetTrigger(PoseParameters.BoxOpen);

    /// <summary>
    /// Packs <paramref name="obj"/>: at 0.5 s it hops into the box, landing at 0.7 s as the lid closes;
    /// it is hidden at 1.2 s and <paramref name="act"/> is called at 1.7 s.
    /// </summary>
    public void AddObject(SceneObject obj, Action act)
    {
        var tweens = Scene.Tweens;
        // Every step is made now, with the box, so the packing itself makes nothing new.
        Action hide = () => obj.SetActive(false);
        Action landed = () =>
        {
            anim?.SetTrigger(PoseParameters.BoxClose);
            tweens.DelayedCall(0.5f, hide, obj);
            tweens.DelayedCall(1f, act, SceneObject);
        };
        tweens.DelayedCall(0.5f, () =>
        {
            // Both the box and the item must still be there to pack.
            if (!Exists || !obj.Exists || place == null) return;
            var t = obj.Transform;
            t.SetParent(place);
            tweens.Scale(t, new Vector3(0.5f), 0.1f);
            tweens.Jump(t, place.Position, 3f, 1, 0.2f)
                .SetEase(Ease.InOutSine)
                .OnComplete(landed);
        }, SceneObject);
    }
}
