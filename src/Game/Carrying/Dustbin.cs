using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Tweening;

namespace GizmoDepot.Game.Carrying;

/// <summary>The trash station: items thrown in hop to its inside spot, shrink and are destroyed.</summary>
public class Dustbin : Component
{
    /// <summary>The spot inside the bin where thrown items land and vanish.</summary>
    public Transform? t;

    /// <summary>Takes over <paramref name="obj"/>: it hops in over 0.4 s, shrinking, and is destroyed on landing.</summary>
    public void TakeItem(SceneObject obj)
    {
        var tr = obj.Transform;
        tr.SetParent(t);
        Scene.Tweens.LocalJump(tr, Vector3.Zero, 5f, 1, 0.4f)
            .SetEase(Ease.InOutSine)
            .OnComplete(() => Destroy(obj));
        Scene.Tweens.Scale(tr, new Vector3(0.2f), 0.4f);
    }
}
