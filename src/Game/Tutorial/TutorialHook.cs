namespace GizmoDepot.Game;

/// <summary>The one way a tutorial target fires the callback a step registered on it.</summary>
public static class TutorialHook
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
