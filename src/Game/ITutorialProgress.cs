namespace GizmoDepot.Game;

/// <summary>
/// A component a tutorial step can wait on that reports how far the player has come: done out of
/// goal, shown as the step's progress. Each such target also has the public field
/// <c>tutorialCallback</c>, which the tutorial sets and the target fires once through
/// <see cref="TutorialCallback.Fire"/> when its goal is met.
/// </summary>
public interface ITutorialProgress
{
    /// <summary>The goal of the step waiting on this target.</summary>
    float GetTutorialMax();

    /// <summary>How much of the goal is done.</summary>
    float getTutorialStatus();
}
