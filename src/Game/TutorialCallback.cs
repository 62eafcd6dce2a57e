namespace GizmoDepot.Game;

/// <summary>
/// How a target fires the callback a tutorial step left on it (its public field
/// <c>tutorialCallback</c>): once, when its goal is met. The guide's side, hooking a step onto a
/// target and reading its progress, is the tutorial's own.
/// </summary>
public static class TutorialCallback
{
    /// <summary>
    /// Runs the registered callback once and forgets it; nothing happens when none is registered. It is
    /// cleared before it runs, so a callback that starts the next step on the same target keeps that
    /// step's registration.
    /// </summary>
    public static void Fire(ref Action? callback)
    {
        var registered = callback;
        if (registered == null) return;
        callback = null;
        registered();
    }
}
