/*
 * Presses the skip key and fires targets at awkward moments, then checks that a step advances,
 * pays and unlocks once. Progress is read from currentStep and from Started, which counts logged
 * step starts, so 2 means one advance since launch. After a skip or a double completion the tests
 * let time run on, giving a late callback its chance to advance again before the numbers are
 * compared. The last test covers targets that can never fire, where the tutorial completes the
 * step by itself.
 */
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;
using static GizmoDepot.Game.Tests.Tutorial.TutorialScene;

namespace GizmoDepot.Game.Tests.Tutorial;

/// <summary>
/// The skip key and the completions that come too late or twice: a step is completed once, by
/// whichever comes first, and nothing skips a step the player has not reached.
/// </summary>
public class TutorialSkipTests
{
    public static TheoryData<string> LateCompletions() => ["its target", "its own 2 s"];

    [Theory]
    [MemberData(nameof(LateCompletions))]
    public void AStepSkippedWithTheSpaceKey_ShowsItsUnlocksAtOnce_AndWhatWasMadeForItCannotSkipTheNext(string late)
    {
        // With nocallback set, step 0 ends by itself; otherwise it waits on its tracker. The two
        // cases thus leave different things pending when the key is pressed.
        var t = Launch(new MemoryPrefs(), 3, (t, _) => t.Step(0).nocallback = late == "its own 2 s");
        t.Host.RunFor(0.5f);
        t.PressSpace();
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.True(t.Unlocks[0].ActiveSelf);
        Assert.True(t.UnlockCollider(0).Enabled);
        Assert.Equal(2, t.Started);

        // Removing step 0's box only now makes its completion arrive while step 1 is current, and
        // it must not count for step 1.
        if (late == "its target") t.Reach(0);
        t.Host.RunFor(2.5f);
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.Equal(2, t.Started);
        Assert.False(t.Unlocks[1].ActiveSelf);
        Assert.True(t.Trackers[1].activeForChecking); // step 1 still waits for the player
        t.Reach(1);
        Assert.Equal(2, t.Tutorial.currentStep);
    }

    [Fact]
    public void TheSpaceKeyWhileARewardedStepWaitsForItsAdvance_AdvancesAtOnce_PaysOnce_AndSkipsNothing()
    {
        var t = Launch(new MemoryPrefs(), 3, (t, _) =>
        {
            t.Step(0).willGiveReward = true;
            t.Step(0).rewardValue = 40;
        });
        t.Reach(0);
        t.Host.RunFor(0.3f);
        // PressSpace runs one frame and the key is handled in it, so the press is dated one frame
        // ahead of now.
        double pressed = t.Now + Frame;
        t.PressSpace();
        AssertAt(pressed + 0.1, t.When(() => t.Started == 2), "the next step");
        AssertAt(pressed + 1.5, t.When(() => t.Unlocks[0].ActiveSelf), "the skipped step's unlocks");
        // The goal was met about 0.3 s before the key, so the ordinary advance would have come 2.3
        // s after it. Running on past that moment shows it no longer happens: still two starts, 40
        // and not 80 paid, ten bills and not twenty.
        t.Host.RunFor(4f);
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.Equal(2, t.Started);
        Assert.Equal(40, t.Manager.cash);
        Assert.Equal(10, t.Bills.Count);
    }

    [Fact]
    public void ATargetCarryingTwoHookKinds_AdvancesTheTutorialOnce_WhenBothFire()
    {
        // The step's target already carries a tracker from the scene; the money goal is added
        // beside it, so one object can report completion twice.
        var t = Launch(new MemoryPrefs(), 3, (t, _) =>
        {
            var goal = t.Step(0).Position!.AddComponent<TutorialCommands>();
            goal.type = CommandType.money;
            goal.value = 100;
        });
        // No frame runs between setting the money and removing the box, which is what lets the two
        // goals be met together.
        t.Manager.cash = 100;
        t.Reach(0); // the money goal and the tracker both fire in this frame
        t.Host.RunFor(1f);
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.Equal(2, t.Started);
        Assert.False(t.Unlocks[1].ActiveSelf);
    }

    public static TheoryData<string> TargetsThatCannotFire() => ["a plain object", "no target at all"];

    [Theory]
    [MemberData(nameof(TargetsThatCannotFire))]
    public void AStepWhoseTargetCanNeverFire_IsToldApart_AndMovesOnByItselfAfter2s(string target)
    {
        var t = Launch(new MemoryPrefs(), 2, (t, scene) =>
        {
            var s = t.Step(0);
            s.Position = target == "no target at all" ? null : scene.CreateObject("Poster");
            s.willGiveReward = true;
            s.rewardValue = 5;
        });
        Assert.False(t.Tutorial.StepCanComplete(0));
        Assert.True(t.Tutorial.StepCanComplete(1));
        // Index 2 lies past the last of the two steps and answers false.
        Assert.False(t.Tutorial.StepCanComplete(2));
        Assert.Contains(t.Scene.Log.CapturedTexts(LogLevel.Error), l => l.StartsWith("Tutorial step 0 waits on") && l.EndsWith("it completes by itself"));

        // The step completes after 2 s and then takes the usual rewarded course, 2.6 s to the
        // advance and 0.1 s to the next start, 4.7 s in all.
        double started = t.Now;
        // It completes through its own (rewarded) path, so nothing it pays or unlocks is lost.
        AssertAt(started + 2.0 + 2.7, t.When(() => t.Started == 2, 6f), "the next step");
        t.When(() => t.Unlocks[0].ActiveSelf, 3f);
        // The money can be checked right away: the tenth bill leaves 0.7 s after the advance, the
        // unlocks appear only at 1.5 s.
        Assert.Equal(5, t.Manager.cash);
    }
}
