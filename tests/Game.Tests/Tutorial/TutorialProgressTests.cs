/*
 * Runs a small tutorial scene headless against a preferences store and checks which progress keys
 * hold what while steps complete, when the last step ends, and after a launch on an older save.
 * Each test prepares the store, calls Launch, which also runs the first frame, and then drives the
 * game by removing a step's box, pressing space or letting time run. A relaunch after play is a
 * second Launch on the same store object, so the store is all that the two runs share. The text
 * columns of the case tables mostly name a case in failure messages; the numbers and flags shape
 * the run.
 */
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;
using static GizmoDepot.Game.Tests.Tutorial.TutorialScene;

namespace GizmoDepot.Game.Tests.Tutorial;

/// <summary>The tutorial's place in the saved progress: what it writes, how it ends, what a relaunch finds.</summary>
public class TutorialProgressTests
{
    /// <summary>
    /// Step 1 of three carries willFinishTutorial, so the test sees a finishing step in the middle:
    /// the guidance goes off there, yet step 2 must still start, listen and complete.
    /// </summary>
    [Fact]
    public void TheSavedPlace_FollowsEveryAdvance_AndAFinishingStepSwitchesTheGuidanceOffWhileTheRestStillRuns()
    {
        // This store keeps its writes in order, which lets the test check the sequence of saves
        // and not just the final values.
        var prefs = new RecordingPrefs();
        var t = Launch(prefs, 3, (t, _) => t.Step(1).willFinishTutorial = true);
        Assert.True(t.Tutorial.Activatetutorial);
        Assert.True(t.StepText.SceneObject.ActiveSelf);
        // Launching alone writes none of the tutorial's keys, so the tutorial writes checked below
        // come from completed steps.
        Assert.DoesNotContain(prefs.Writes, w => w.key.StartsWith("tut") || w.key is SaveKeys.TutorialComplete or SaveKeys.IsTutorial);

        t.Reach(0);
        // The number saved is the step to resume at, not the one just completed: finishing step 0
        // saves 1.
        Assert.Equal((SaveKeys.TutorialStep, 1), prefs.Writes[^1]);
        t.Reach(1);
        // The order matters to this check: the switch-off is written first, then the step number.
        Assert.Equal([(SaveKeys.IsTutorial, 1), (SaveKeys.TutorialStep, 2)], prefs.Writes.TakeLast(2));
        Assert.False(t.Tutorial.Activatetutorial);
        Assert.Equal(2, t.Tutorial.currentStep); // in this run the step after it still runs
        Assert.True(t.Trackers[2].activeForChecking);
        t.Reach(2);
        Assert.Equal((SaveKeys.TutorialComplete, 1), prefs.Writes[^1]);
        Assert.Equal(0, prefs.GetInt(SaveKeys.MainCurrency)); // nothing else of the progress was touched
    }

    /// <summary>
    /// A rewarded last step first waits 2.6 s for its advance, and only then do the 3 s to the end
    /// message begin, so its message is due 5.6 s after the goal. It also logs a different line
    /// from the direct ending.
    /// </summary>
    public static TheoryData<string, bool, bool, string, double> Endings() => new()
    {
        // how, reward step, completed by the skip key, the log line, seconds from completion to the end message
        { "target fires", false, false, "NEXT TUT FINISH", 3.0 },
        { "skip key", false, true, "NEXT TUT FINISH", 3.0 },
        { "rewarded", true, false, "NEXT STEP FINISH", 2.6 + 3.0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheLastStep_SavesTheTutorialAsDone_StopsThePoll_HidesThePanel_AndShowsTheEndMessage3sLaterFor2s(
        string how, bool reward, bool skip, string line, double untilMessage)
    {
        var prefs = new MemoryPrefs();
        var t = Launch(prefs, 2, (t, _) => t.Step(1).willGiveReward = reward);
        t.Reach(0);
        double completed;
        // Both branches yield the time of the frame in which the step completed: PressSpace runs
        // exactly one frame, while Reach answers when the tracker fired.
        if (skip)
        {
            t.PressSpace();
            completed = t.Now;
        }
        else completed = t.Reach(1);
        var message = t.FinishText.SceneObject;
        // The limit of 8 s leaves room for the slowest case, 5.6 s.
        double shown = t.When(() => message.ActiveSelf, 8f);
        AssertAt(completed + untilMessage, shown, how, frames: 2);
        Assert.Equal(1, prefs.GetInt(SaveKeys.TutorialComplete));
        Assert.Equal(1, t.Scene.Log.Count(line));
        Assert.True(t.Tutorial.Complete);
        Assert.False(t.TextBox.ActiveSelf);
        Assert.False(t.Player.Arrow!.ActiveSelf); // nothing left to point at
        Assert.False(t.Tutorial.IsInvoking(nameof(tutorial.keepCheckingStatus)));
        AssertAt(shown + 2.0, t.When(() => !message.ActiveSelf, 3f), "the end message goes", frames: 2);

        // Over is over: the skip key changes nothing more.
        t.PressSpace();
        // A second ending would raise the message 3 s after the key and keep it up for 2 s, so it
        // would still be visible after 4 s.
        t.Host.RunFor(4f);
        Assert.Equal(1, t.Scene.Log.Count(line));
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void ARelaunchAtStep3_ShowsWhatSteps0To3Unlock_AndRunsStep3FromItsBeginning()
    {
        var prefs = new MemoryPrefs();
        // Writing the number straight into the store spares the test from playing steps 0 to 2
        // first.
        prefs.SetInt(SaveKeys.TutorialStep, 3);
        var t = Launch(prefs, 5);
        for (int i = 0; i < 5; i++)
        {
            // The saved step's own unlock is shown as well, although that step is still to be
            // completed. With 3 saved, objects 0 to 3 are visible, object 4 stays hidden and only
            // tracker 3 listens.
            Assert.Equal(i <= 3, t.Unlocks[i].ActiveSelf);
            Assert.Equal(i <= 3, t.UnlockCollider(i).Enabled);
            Assert.Equal(i == 3, t.Trackers[i].activeForChecking);
        }
        Assert.Equal(3, t.Tutorial.currentStep);
        // One logged start shows that the earlier steps are not replayed on the way to step 3.
        Assert.Equal(1, t.Started);
        Assert.Equal("Step 3", t.StepText.Value);
        Assert.Equal("icon 3", t.Icon.Sprite);
        t.Reach(3);
        Assert.Equal(4, prefs.GetInt(SaveKeys.TutorialStep));
    }

    /// <summary>
    /// The advance comes 2.6 s after a goal, and ten bills then leave 0.07 s apart. So 0.3 s after
    /// it four bills are out, and by 1.0 s the tenth, due at 0.7 s, has brought the money. The skip
    /// key advances at once, so its cases leave out the 2.6 s.
    /// </summary>
    public static TheoryData<string, bool, double> RelaunchesAroundAReward() => new()
    {
        // when the game closes, by the skip key, seconds after the goal was met (or the key pressed)
        { "the praise panel up, before the advance", false, 1.0 },
        { "advanced, the bills still flying", false, 2.6 + 0.3 },
        { "the reward credited", false, 2.6 + 1.0 },
        { "skipped, the bills still flying", true, 0.3 },
        { "skipped, the reward credited", true, 1.0 },
    };

    /// <summary>
    /// A rewarded step's goal met is saved at once: a relaunch at any moment after it resumes at the
    /// next step (its goal is not asked for again) with the step's unlocks, and the reward is credited
    /// exactly once, whether the first run got to it or not.
    /// </summary>
    [Theory]
    [MemberData(nameof(RelaunchesAroundAReward))]
    public void ARelaunchAfterARewardedStepsGoal_ResumesAtTheNextStep_AndPaysTheRewardOnce(string when, bool skip, double after)
    {
        var prefs = new MemoryPrefs();
        // Both launches take the same shaping, because the second run has to find the same
        // rewarded step 1 that the first one left.
        Action<TutorialScene, Scene> rewarded = (t, _) =>
        {
            t.Step(1).willGiveReward = true;
            t.Step(1).rewardValue = 40;
        };
        var first = Launch(prefs, 4, rewarded);
        first.Reach(0);
        first.Host.RunFor(0.2f);
        if (skip) first.PressSpace();
        else first.Reach(1);
        first.Host.RunFor((float)after);
        // Step 2 is already saved in the case that stops after 1.0 s, when the first run has not
        // yet advanced on screen.
        Assert.Equal(2, prefs.GetInt(SaveKeys.TutorialStep));

        // The first scene is not stepped again, as when a game closes midway, so a reward it had
        // not yet credited can only come from this launch.
        var again = Launch(prefs, 4, rewarded);
        again.Host.RunFor(2f);
        Assert.Equal(2, again.Tutorial.currentStep);
        Assert.True(again.Trackers[2].activeForChecking, when);
        Assert.True(again.Unlocks[1].ActiveSelf, when);
        // Exactly 40 covers both faults at once: a lost reward would leave 0, and one paid in both
        // runs would give 80.
        Assert.Equal(40, again.Manager.cash);
        Assert.Equal(40, prefs.GetInt(SaveKeys.MainCurrency));
        // The fallback of -1 makes a missing key and a stored -1 read alike; either means nothing
        // is owed any more.
        Assert.Equal(-1, prefs.GetInt(SaveKeys.TutorialRewardOwed, -1));
        Assert.Empty(again.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    /// <summary>
    /// Each key is set to 1 by the test. For IsTutorial a 1 means that the guidance is off, the
    /// opposite of what its name suggests.
    /// </summary>
    public static TheoryData<string, string> EarlierEndings() => new()
    {
        { SaveKeys.TutorialComplete, "completed earlier" },
        { SaveKeys.IsTutorial, "switched off" },
    };

    [Theory]
    [MemberData(nameof(EarlierEndings))]
    public void ATutorialThatEndedInAnEarlierRun_ShowsEveryUnlock_AndStartsNoStep(string key, string state)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.TutorialStep, 4);
        prefs.SetInt(key, 1);
        var t = Launch(prefs, 5);
        Assert.All(t.Unlocks, u => Assert.True(u.ActiveSelf, state));
        Assert.All(t.Unlocks, u => Assert.True(u.GetComponent<Collider>()!.Enabled, state));
        Assert.All(t.Trackers, tr => Assert.False(tr.activeForChecking, state));
        Assert.Equal(0, t.Started);
        Assert.False(t.Player.Arrow!.ActiveSelf);
        t.PressSpace();
        t.Host.RunFor(4f);
        Assert.Equal(0, t.Scene.Log.Count("NEXT TUT FINISH"));
        Assert.False(t.FinishText.SceneObject.ActiveInHierarchy);
        // The two endings leave different things behind. A completed tutorial hides its panel,
        // makes no top arrow and stops its poll; a switched-off one has its whole object inactive,
        // while the poll stays scheduled and the arrow exists but is hidden.
        if (key == SaveKeys.TutorialComplete)
        {
            Assert.False(t.TextBox.ActiveSelf);
            Assert.True(t.Tutorial.Complete);
            Assert.Null(t.Tutorial.toparrow);
            Assert.False(t.Tutorial.IsInvoking(nameof(tutorial.keepCheckingStatus)));
        }
        else
        {
            Assert.False(t.Tutorial.SceneObject.ActiveSelf); // nothing of it shows
            Assert.True(t.Tutorial.IsInvoking(nameof(tutorial.keepCheckingStatus)));
            Assert.False(t.Tutorial.toparrow!.ActiveSelf);
        }
        Assert.Equal(1, prefs.GetInt(key)); // nothing was saved over
        Assert.Equal(4, prefs.GetInt(SaveKeys.TutorialStep));
    }

    [Fact]
    public void ATutorialSwitchedOffInTheScene_IsRemoved_AndGuidesNothing()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, _) => t.Tutorial.EnableTutorial = false);
        // The removal is checked after one frame more than the launch itself has run.
        t.Host.Step();
        Assert.False(t.Tutorial.SceneObject.Exists);
        Assert.Equal(0, t.Started);
        Assert.False(t.Trackers[0].activeForChecking);
    }

    /// <summary>
    /// With five steps the valid numbers run from -1, no step reached yet, to 4. Too high a number
    /// is pulled down to 4 and saved so; a number below -1 is saved as -1 and the guidance starts
    /// at step 0.
    /// </summary>
    public static TheoryData<int, int, int> SavedStepsOutside() => new()
    {
        // saved, the step resumed, saved after
        { 99, 4, 4 },  // an older save with more steps: the last step, with everything before it
        { 5, 4, 4 },
        { -7, 0, -1 }, // damaged: the guidance starts again, as on a first launch
    };

    [Theory]
    [MemberData(nameof(SavedStepsOutside))]
    public void ASavedStepOutsideTheList_ResumesAtTheNearestStep_SaysSo_AndKeepsTheRestOfTheProgress(int saved, int resumed, int savedAfter)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.TutorialStep, saved);
        prefs.SetInt(SaveKeys.MainCurrency, 250);
        prefs.SetInt("unlock.tv-area", 1);
        var t = Launch(prefs, 5);
        Assert.Equal(resumed, t.Tutorial.currentStep);
        Assert.Equal(1, t.Started);
        Assert.True(t.Trackers[resumed].activeForChecking);
        // For 99 and 5 all five unlocks show. For -7 none does, not even that of step 0, although
        // step 0 is the one resumed.
        for (int i = 0; i < 5; i++) Assert.Equal(saved >= 0 && i <= resumed, t.Unlocks[i].ActiveSelf);
        Assert.Equal(savedAfter, prefs.GetInt(SaveKeys.TutorialStep));
        Assert.Contains($"Saved tutStep {saved} lies outside the tutorial's steps (-1 to 4): the guidance resumes at step {resumed}",
            t.Scene.Log.CapturedTexts(LogLevel.Error));
        Assert.Equal(250, t.Manager.cash);
        Assert.Equal(1, prefs.GetInt("unlock.tv-area"));
        t.Reach(resumed);
        // Completing step 4 ends the tutorial, whereas after the restart at step 0 four more steps
        // remain, so the completed key still reads 0.
        Assert.Equal(resumed == 4 ? 1 : 0, prefs.GetInt(SaveKeys.TutorialComplete));
    }
}
