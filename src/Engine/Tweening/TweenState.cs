using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Tweening;

/// <summary>
/// The pooled identity behind a <see cref="Tween"/> handle, with the parts a frame does not need
/// (callbacks, link, chaining). What a frame needs sits in the engine's run array.
/// </summary>
internal sealed class TweenState
{
    public int Generation;
    public bool Alive;
    public int Slot = -1;          // place in the engine's run array while alive
    public SceneObject? Link;      // the tween does nothing once this object is gone
    public object? KillKey;        // what Kill(target) matches: the transform, or the object linked
    public object? Id;             // what Kill(id) matches as well, given by the caller (SetId)
    public Action<float>? FloatSetter;
    public Action<Vector3>? VectorSetter;
    public Action? OnComplete;
    public TweenState? Next;
    public int NextGeneration;
    public TweenEngine Owner = null!;

    /// <summary>The frame part of this live tween.</summary>
    public ref TweenRun Run => ref Owner.RunAt(Slot);

    public void Kill(bool complete) => Owner.KillState(this, complete);

    /// <summary>Whether killing by <paramref name="key"/> takes this tween: its target's key or its id.</summary>
    public bool Matches(object key) => ReferenceEquals(KillKey, key) || (Id != null && ReferenceEquals(Id, key));

    public void Reset()
    {
        Alive = false;
        Slot = -1;
        Link = null;
        KillKey = null;
        Id = null;
        FloatSetter = null;
        VectorSetter = null;
        OnComplete = null;
        Next = null;
    }
}
