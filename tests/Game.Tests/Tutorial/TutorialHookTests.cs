/*
 * Covers how a tutorial step's callback is stored, run and handed out. The first class tests
 * TutorialCallback.Fire on a bare delegate, without a scene. The second puts eight hookable
 * components on one object, registers a single callback with them through TutorialHook, then
 * removes them one at a time to reveal which one the progress is read from.
 */
using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Game.Tests.Tutorial;

public class TutorialHookTests
{
    [Fact]
    public void Firing_RunsTheCallbackOnce_AndKeepsTheNextStepsRegistrationMadeFromInsideIt()
    {
        // The lambda below captures this variable, so its assignment writes to the same storage
        // that Fire holds by reference.
        Action? hook = null;
        TutorialCallback.Fire(ref hook); // nothing registered: nothing happens

        var fired = new List<string>();
        Action next = () => fired.Add("next step");
        hook = () =>
        {
            fired.Add("step");
            hook = next; // the next step waits on the same target
        };
        // The field has to be emptied before the callback runs. Clearing it afterwards would wipe
        // out the registration just made inside, and the next step would never complete.
        TutorialCallback.Fire(ref hook);
        Assert.Equal(["step"], fired);
        Assert.Same(next, hook);

        // The first call runs the second callback, which registers nothing, so the next call finds
        // null and does nothing.
        TutorialCallback.Fire(ref hook);
        TutorialCallback.Fire(ref hook);
        Assert.Equal(["step", "next step"], fired);
        Assert.Null(hook);
    }
}

public class TutorialHookKindsTests
{
    [Fact]
    public void TheHook_ReachesEveryKindOnTheTarget_AndTheProgressComesFromTheFirstInTheGamesOrder()
    {
        SceneObject target = null!;
        var host = StoreFixture.Host(scene =>
        {
            target = scene.CreateObject("Everything");
            target.AddComponent<CashPile>();
            target.AddComponent<Unlockable>();
            var source = target.AddComponent<ItemGetter>();
            // Each counting kind gets its own pair of numbers, here 2 of 4, so a reading tells
            // which component it came from.
            source.count = 2;
            source.TutorialMax = 4;
            var shelf = target.AddComponent<ItemSetter>();
            shelf.CurrentHaving = 3;
            shelf.TutorialMax = 5;
            var desk = target.AddComponent<MainDesk>();
            desk.currentCleared = 1;
            desk.max = 6;
            var repairs = target.AddComponent<ServiceDesk>();
            repairs.currentcleared = 4;
            repairs.TutorialCustomerCount = 8;
            // Added after ServiceDesk but expected before it below: the order of progress is not
            // the order of adding.
            var tracker = target.AddComponent<MultpleCallBackTracker>();
            tracker.currentComplete = 2;
            // Seven empty entries make the goal 7, as it follows the length of the list.
            tracker.Objects.AddRange(Enumerable.Repeat<SceneObject?>(null, 7));
            // An index goal is used because a money goal would report progress of its own.
            target.AddComponent<TutorialCommands>().type = CommandType.playercapacity;
        });

        Action step = () => { };
        Assert.True(TutorialHook.HasHookKind(target));
        // The result is the number of components hooked, one for each of the eight kinds.
        Assert.Equal(8, TutorialHook.Register(target, step));
        Assert.All(new[]
        {
            target.GetComponent<CashPile>()!.tutorialCallback, target.GetComponent<Unlockable>()!.tutorialCallback,
            target.GetComponent<ItemGetter>()!.tutorialCallback, target.GetComponent<ItemSetter>()!.tutorialCallback,
            target.GetComponent<MainDesk>()!.tutorialCallback, target.GetComponent<ServiceDesk>()!.tutorialCallback,
            target.GetComponent<MultpleCallBackTracker>()!.tutorialCallback, target.GetComponent<TutorialCommands>()!.tutorialCallback,
        }, c => Assert.Same(step, c));
        // These two kinds also need a flag switched on besides receiving the callback.
        Assert.True(target.GetComponent<MainDesk>()!.isSelectedTutorial);
        Assert.True(target.GetComponent<MultpleCallBackTracker>()!.activeForChecking);

        // Taking the kinds away one by one, in the order the progress display looks at them.
        var expected = new (Type kind, float done, float goal)[]
        {
            (typeof(CashPile), 0, 1), (typeof(Unlockable), 0, 1), (typeof(ItemGetter), 2, 4), (typeof(ItemSetter), 3, 5),
            (typeof(MainDesk), 1, 6), (typeof(MultpleCallBackTracker), 2, 7), (typeof(ServiceDesk), 4, 8),
        };
        foreach (var (kind, done, goal) in expected)
        {
            Assert.True(TutorialHook.TryGetProgress(target, out var d, out var g), kind.Name);
            Assert.Equal((done, goal), (d, g));
            // Removing the kind just read exposes the next in line, with no frame stepped in
            // between.
            host.Scene.DestroyComponent(target.Components.First(c => c.GetType() == kind));
        }
        Assert.False(TutorialHook.TryGetProgress(target, out _, out _)); // a track's goal check alone shows none
        Assert.True(TutorialHook.HasHookKind(target));
        host.Scene.DestroyComponent(target.GetComponent<TutorialCommands>());
        Assert.False(TutorialHook.HasHookKind(target));
        Assert.Equal(0, TutorialHook.Register(target, step));
    }
}
