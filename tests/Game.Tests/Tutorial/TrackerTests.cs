/*
 * Runs a tutorial tracker and a goal check in small headless scenes, frame by frame. A test builds
 * its scene, hooks a counter through TutorialHook.Register, changes the world, steps the host and
 * compares the count. The order matters: these components look at the world during a frame, so a
 * change shows only after a step. TrackerOf prepares the tracker scenes, while Goals supplies the
 * rows and Set writes the game manager fields for the goal check.
 */
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Tutorial;

/// <summary>The two targets that exist only for the tutorial: the tracker of a set of objects and the goal check.</summary>
public class TrackerTests
{
    /// <summary>
    /// The returned list is separate from the tracker's own, so a test keeps its handles to the
    /// piles whatever the tracker does with its objects. One frame has already run, with nothing
    /// hooked, when this returns.
    /// </summary>
    private static (HeadlessHost host, MultpleCallBackTracker tracker, List<SceneObject> piles) TrackerOf(int objects)
    {
        MultpleCallBackTracker tracker = null!;
        var piles = new List<SceneObject>();
        var host = Host(scene =>
        {
            tracker = scene.CreateObject("Cash Piles").AddComponent<MultpleCallBackTracker>();
            for (int i = 0; i < objects; i++) piles.Add(scene.CreateObject($"Pile {i}"));
            tracker.Objects.AddRange(piles);
        });
        host.Step();
        return (host, tracker, piles);
    }

    [Fact]
    public void ATrackerOfThree_CountsOnlyOnceHooked_ShowsOneOfThree_AndFiresOnceWhenTheOtherTwoAreGone()
    {
        var (host, tracker, piles) = TrackerOf(3);
        host.Scene.Destroy(piles[0]);
        host.Step(2);
        Assert.Equal(0f, tracker.currentComplete); // nobody waits on it yet

        int fired = 0;
        TutorialHook.Register(tracker.SceneObject, () => fired++);
        Assert.True(tracker.activeForChecking);
        host.Step();
        Assert.Equal(1f, tracker.currentComplete); // gone before the hook, counted at once
        Assert.Equal(3f, tracker.GetMax());
        Assert.True(TutorialHook.TryGetProgress(tracker.SceneObject, out var done, out var goal));
        Assert.Equal((1f, 3f), (done, goal));

        // Both go before the next step, so the count passes from 1 to 3 without a frame that sees
        // 2, and the callback must still run just once.
        host.Scene.Destroy(piles[1]);
        host.Scene.Destroy(piles[2]);
        host.Step(2);
        Assert.Equal(1, fired);
        Assert.False(tracker.activeForChecking);
        Assert.Null(tracker.tutorialCallback);
        Assert.Equal(3f, tracker.currentComplete);
        host.Step(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void AnEmptyTracker_FiresOnItsFirstFrameAfterBeingHooked()
    {
        var (host, tracker, _) = TrackerOf(0);
        host.Step(3);
        int fired = 0;
        TutorialHook.Register(tracker.SceneObject, () => fired++);
        // Registering must not run the callback itself, even when nothing is left to wait for; the
        // next frame does.
        Assert.Equal(0, fired);
        host.Step();
        Assert.Equal(1, fired);
        // An empty set reads as complete, where a plain 0f / 0f would give NaN.
        Assert.Equal(1f, tracker.GetStatus());
    }

    /// <summary>Sets what a goal of <paramref name="type"/> looks at (for an unknown type: everything).</summary>
    private static void Set(GameManager gm, CommandType type, int v)
    {
        switch (type)
        {
            case CommandType.money: gm.cash = v; break;
            case CommandType.playercapacity: gm.playercapacityindex = v; break;
            case CommandType.playerspeed: gm.playerspeedindex = v; break;
            case CommandType.employeecapacity: gm.employeecarrycapacityindex = v; break;
            case CommandType.employeenumber: gm.newemployeeindex = v; break;
            case CommandType.employeeSpeed: gm.employeespeedindex = v; break;
            // Writing all six fields shows that an unknown type stays silent whichever of them
            // changes.
            default:
                gm.cash = gm.playercapacityindex = gm.playerspeedindex = gm.employeecarrycapacityindex = gm.newemployeeindex = gm.employeespeedindex = v;
                break;
        }
    }

    /// <summary>
    /// The rows pin two comparisons. Money fires at or above its goal: 499 of 500 waits, 650 fires.
    /// The index goals need an exact match: employeecapacity with goal 0 stays silent at 1 and
    /// fires at 0. No row sets both flags, since a check fires once at most.
    /// </summary>
    public static TheoryData<CommandType, float, int, int, bool, bool> Goals() => new()
    {
        // type, goal, what it looks at when hooked, then, fires at once, fires then
        { CommandType.money, 500f, 500, 500, true, false },
        { CommandType.money, 500f, 499, 650, false, true },
        { CommandType.employeenumber, 0f, -1, 0, false, true },  // the first employee hired
        { CommandType.employeenumber, 1f, 0, 1, false, true },   // the second
        { CommandType.playerspeed, 2f, 2, 3, true, false },
        { CommandType.playercapacity, 1.5f, 1, 2, false, false }, // between two steps: never
        { CommandType.employeecapacity, 0f, 1, 0, false, true },
        { CommandType.employeeSpeed, 3f, 2, 3, false, true },
        { (CommandType)9, 0f, 0, 5, false, false },               // a condition the game does not know
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void AGoalCheck_FiresOnceOnTheFirstFrameItsConditionHoldsAfterBeingHooked(CommandType type, float goal, int hooked, int then, bool atOnce, bool later)
    {
        GameManager gm = null!;
        TutorialCommands check = null!;
        var host = Host(scene =>
        {
            gm = AddManager(scene);
            check = scene.CreateObject("Goal").AddComponent<TutorialCommands>();
            check.type = type;
            check.value = goal;
        });
        host.Step();
        Set(gm, type, hooked);
        // Two frames pass with the first value in place and nobody hooked. A goal already met,
        // such as money 500 of 500, must not be used up here but fire on the first frame after
        // Register.
        host.Step(2);
        int fired = 0;
        TutorialHook.Register(check.SceneObject, () => fired++);
        // Only a money goal shows a count: the money so far, no more than the goal, out of the goal.
        Assert.Equal(type == CommandType.money, TutorialHook.TryGetProgress(check.SceneObject, out float done, out float shownGoal));
        if (type == CommandType.money) Assert.Equal((MathF.Min(hooked, goal), goal), (done, shownGoal));
        host.Step();
        Assert.Equal(atOnce ? 1 : 0, fired);
        Set(gm, type, then);
        host.Step();
        Assert.Equal(atOnce || later ? 1 : 0, fired);
        // Going back and forth makes the condition hold afresh: a row that fired at once meets its
        // goal again here, one that fired later meets it again at the second value. The step
        // between lets the check see both.
        Set(gm, type, hooked);
        host.Step();
        Set(gm, type, then);
        host.Step(2);
        Assert.Equal(atOnce || later ? 1 : 0, fired); // once only
    }
}
