namespace GizmoDepot.Engine.Core;

/// <summary>Where the scene is within <see cref="Scene.Step"/>; see the frame order there.</summary>
public enum FramePhase
{
    Idle,
    Clock,
    FirstFrame,
    Physics,
    Update,
    TimersAndRoutines,
    Tweens,
    LateUpdate,
    EndOfFrame,
    Destroy,
    /// <summary>What the frame changed in the saved progress is committed, in one transaction.</summary>
    Save,
}
