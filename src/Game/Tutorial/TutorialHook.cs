using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Tutorial;

/// <summary>
/// How a tutorial step hooks itself onto its target, and how the target fires. A target is a scene
/// object carrying one or more of the hook kinds: a cash pile, an unlockable, an item source, a shelf,
/// a checkout desk, a service desk, a tracker or a goal check. Each keeps the step's callback until its
/// goal is met, then fires it once through <see cref="TutorialCallback.Fire"/>.
/// </summary>
public static class TutorialHook
{
    /// <summary>
    /// Gives <paramref name="action"/> to every hook kind on the target itself (not its children), in
    /// the order cash pile, unlockable, source, shelf, checkout desk, service desk, tracker, goal check;
    /// a checkout desk starts counting its customers and a tracker starts counting. Answers how many
    /// kinds were hooked: 0 means nothing on the target can ever finish the step.
    /// </summary>
    public static int Register(SceneObject? target, Action action) => Hook(target, action);

    /// <summary>Whether the target carries a kind that can finish a step waiting on it.</summary>
    public static bool HasHookKind(SceneObject? target) => Hook(target, null) > 0;

    // Left to right, in the hook order.
    private static int Hook(SceneObject? target, Action? action)
    {
        if (target == null || !target.Exists) return 0;
        return Hook<CashPile>(target, action, static (c, a) => c.tutorialCallback = a)
            + Hook<Unlockable>(target, action, static (c, a) => c.tutorialCallback = a)
            + Hook<ItemGetter>(target, action, static (c, a) => c.tutorialCallback = a)
            + Hook<ItemSetter>(target, action, static (c, a) => c.tutorialCallback = a)
            + Hook<MainDesk>(target, action, static (c, a) =>
            {
                c.tutorialCallback = a;
                c.isSelectedTutorial = true;
            })
            + Hook<ServiceDesk>(target, action, static (c, a) => c.tutorialCallback = a)
            + Hook<MultpleCallBackTracker>(target, action, static (c, a) =>
            {
                c.tutorialCallback = a;
                c.activeForChecking = true;
            })
            + Hook<TutorialCommands>(target, action, static (c, a) => c.tutorialCallback = a);
    }

    /// <summary>1 when the target carries a <typeparamref name="T"/> (given the action, if there is one), else 0.</summary>
    private static int Hook<T>(SceneObject target, Action? action, Action<T, Action> give) where T : class
    {
        var kind = target.GetComponent<T>();
        if (kind == null) return 0;
        if (action != null) give(kind, action);
        return 1;
    }

    /// <summary>
    /// The progress a step waiting on the target shows, done out of goal, from the first kind present
    /// in the order cash pile or unlockable (0 of 1), source, shelf, checkout desk, tracker, service
    /// desk, money goal. False when the target is gone or carries none of these (a goal check on a
    /// track's step shows no progress).
    /// </summary>
    public static bool TryGetProgress(SceneObject? target, out float done, out float goal)
    {
        done = goal = 0f;
        if (target == null || !target.Exists) return false;
        if (target.GetComponent<CashPile>() != null || target.GetComponent<Unlockable>() != null)
        {
            goal = 1f;
            return true;
        }
        if (target.GetComponent<ItemGetter>() is { } source) return Of(source, out done, out goal);
        if (target.GetComponent<ItemSetter>() is { } shelf)
        {
            done = shelf.getTutorialStatus();
            goal = shelf.TutorialMax;
            return true;
        }
        if (target.GetComponent<MainDesk>() is { } desk) return Of(desk, out done, out goal);
        if (target.GetComponent<MultpleCallBackTracker>() is { } tracker)
        {
            done = tracker.currentComplete;
            goal = tracker.GetMax();
            return true;
        }
        if (target.GetComponent<ServiceDesk>() is { } repairs)
        {
            done = repairs.currentcleared;
            goal = repairs.max;
            return true;
        }
        return target.GetComponent<TutorialCommands>() is { } check && check.TryGetProgress(out done, out goal);
    }

    private static bool Of(ITutorialProgress target, out float done, out float goal)
    {
        done = target.getTutorialStatus();
        goal = target.GetTutorialMax();
        return true;
    }
}
