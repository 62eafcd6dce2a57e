/*
 * Times a step from its start to the start of the next and checks what the bar, text, arrows,
 * bills and unlocks show on the way. A rewarded step holds its full bar, praises, advances after
 * 2.6 s and then pays; a direct step hands over in the frame its target fires; a message step ends
 * after 4 s in view. Targets of several kinds (box trackers, a cash pile, a shelf, money and
 * upgrade goals) are put on the steps to see how each is counted. Moments are compared through
 * AssertAt, which allows one and a half frames of 0.01 s unless told otherwise.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;
using static GizmoDepot.Game.Tests.Tutorial.TutorialScene;

namespace GizmoDepot.Game.Tests.Tutorial;

/// <summary>How a step begins and how it completes: the reward path, the direct path, the step that finishes by itself.</summary>
public class TutorialStepTests
{
    /// <summary>
    /// Counted from the goal, the moments are: praise at 1.0 s, advance at 2.6 s, next step at 2.7
    /// s, bills from 2.67 s to 3.3 s, unlocks at 4.1 s.
    /// </summary>
    [Fact]
    public void ARewardStep_FullBarAtOnce_PraiseAfter1s_NextStepAfter2_7s_UnlocksAfter4_1s_TenBills0_07sApart_AndTheWholeRewardWithTheTenth()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, _) =>
        {
            t.Step(0).willGiveReward = true;
            // The fraction tells cutting off from rounding: 12.9 must pay 12, not 13.
            t.Step(0).rewardValue = 12.9f;
        });
        t.Host.RunFor(0.5f);
        Assert.Equal("0/1", t.Progress.Value);

        double fired = t.Reach(0);
        Assert.Equal("1/1", t.Progress.Value); // full at once
        Assert.Equal(1f, t.Bar.MaxValue);
        Assert.False(t.Praise.ActiveSelf);
        t.Host.RunFor(0.5f);
        Assert.Equal("1/1", t.Progress.Value); // and held full while the step waits for its advance
        Assert.True(t.Bar.Value > 0.95f);

        AssertAt(fired + 1.0, t.When(() => t.Praise.ActiveSelf), "the praise panel");
        Assert.Equal(1, t.Started);
        Assert.False(t.Unlocks[0].ActiveSelf);
        AssertAt(fired + 2.7, t.When(() => t.Started == 2), "the next step");
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.Equal("Step 1", t.StepText.Value);

        // The money rises by the whole part of the reward in the frame the tenth bill leaves, not before.
        t.When(() => t.Bills.Count == 9);
        // With nine of ten bills out the money is still untouched, so the reward is not paid in
        // shares per bill.
        Assert.Equal(0, t.Manager.cash);
        t.When(() => t.Bills.Count == 10);
        Assert.Equal(12, t.Manager.cash);
        Assert.Equal(12, t.Scene.Prefs.GetInt(SaveKeys.MainCurrency));
        Assert.Equal("12", t.Manager.moneyTxt!.Value);
        // The bills and the unlocks are timed from this advance, not from the next step's start,
        // which follows 0.1 s later.
        double advanced = fired + 2.6;
        // Bill 1 is due 0.07 s after the advance and bill 10 after 0.70 s; the first does not
        // leave at zero.
        for (int i = 0; i < 10; i++) AssertAt(advanced + 0.07 * (i + 1), t.Bills[i].time, $"bill {i + 1}");

        var unlocked = t.When(() => t.Unlocks[0].ActiveSelf);
        AssertAt(advanced + 1.5, unlocked, "the step's unlocks");
        Assert.True(t.UnlockCollider(0).Enabled);
        Assert.Equal(10, t.Bills.Count);
        Assert.Equal(12, t.Manager.cash);
        Assert.All(t.Bills, b => Assert.Same(t.Hover, b.layer));
        var bills = t.Bills.Select(b => b.bill).ToList();

        // The praise panel shrinks away and rests hidden at its full size; the bills reach the money label and go.
        t.Host.RunFor(0.5f);
        Assert.False(t.Praise.ActiveSelf);
        Assert.Equal(new Vector3(tutorial.PraiseScale), t.Praise.Transform.LocalScale);
        Assert.All(bills, b => Assert.False(b.Exists));
        Assert.Equal(1, t.Scene.Log.Count("NEXT STEP"));
    }

    [Fact]
    public void ARewardedStepOnACashPile_KeepsItsBarFullUntilItAdvances_ThoughThePileIsGone()
    {
        CashPile pile = null!;
        var t = Launch(new MemoryPrefs(), 2, (t, scene) =>
        {
            // The pile lies 20 units from the player, so it stays uncollected, reading 0/1, until
            // the player is moved onto it.
            pile = scene.CreateObject("Starting Cash", new Vector3(0, 0, 20)).AddComponent<CashPile>();
            pile.player = t.Player;
            t.Step(0).Position = pile.SceneObject;
            t.Step(0).willGiveReward = true;
        });
        t.Host.RunFor(0.3f);
        Assert.Equal("0/1", t.Progress.Value);
        t.Player.Transform.Position = pile.Transform.Position;
        // Once the pile is gone there is no target left to ask for a count, so the full bar has to
        // be held by the step itself.
        t.When(() => !pile.Exists, 2f);
        t.Host.RunFor(1f);
        // One second after the pile went, the 2.6 s advance is still ahead, so step 0 is the one
        // being shown.
        Assert.Equal(1, t.Started);
        Assert.Equal("1/1", t.Progress.Value);
        Assert.True(t.Bar.Value > 0.95f);
    }

    [Fact]
    public void ClickingThePraisePanel_StartsTheNextStep0_1sLater_AndItsUnlocks1_5sAfterTheClick()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, _) => t.Step(0).willGiveReward = true);
        t.Reach(0);
        t.Host.RunFor(0.5f);
        double clicked = t.Now;
        t.Tutorial.ClickCompleteStep();
        AssertAt(clicked + 0.1, t.When(() => t.Started == 2), "the next step");
        AssertAt(clicked + 1.5, t.When(() => t.Unlocks[0].ActiveSelf), "the unlocks");
        // The click came 0.5 s after the goal, so the ordinary advance would fall 2.1 s after the
        // click. These 3 s run past it.
        t.Host.RunFor(3f);
        Assert.Equal(2, t.Started); // the 2.6 s advance was cancelled by the click
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.Equal(0, t.Manager.cash); // nothing to pay: the step has no reward
    }

    [Fact]
    public void ADirectStep_ShowsItsUnlocksAndStartsTheNextInTheSameFrame_AndTheNewStepShowsItsOwnCountAtOnce()
    {
        var t = Launch(new MemoryPrefs(), 3, (t, scene) =>
        {
            // The next step counts three boxes: its bar must open at 0/3, not at the last step's 1/1.
            for (int i = 0; i < 2; i++) t.Trackers[1].Objects.Add(scene.CreateObject($"Box 1.{i}"));
        });
        t.Host.RunFor(0.3f);
        Assert.Equal("0/1", t.Progress.Value);
        Assert.False(t.UnlockCollider(0).Enabled);

        t.Reach(0);
        // No frame is run after Reach returns, so what follows is the state left by the very frame
        // in which the tracker fired.
        Assert.Equal(2, t.Started);
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.True(t.Unlocks[0].ActiveSelf);
        Assert.True(t.UnlockCollider(0).Enabled);
        Assert.True(t.Trackers[1].activeForChecking); // the next step's target is hooked at once
        Assert.Equal(("Step 1", "0/3", 0f, 3f), (t.StepText.Value, t.Progress.Value, t.Bar.Value, t.Bar.MaxValue));
        // The check is made in each of 150 frames, 1.5 s, because a leftover 1/1 or a bar easing
        // down from it might show only briefly.
        for (int frame = 0; frame < 150; frame++)
        {
            t.Host.Step();
            Assert.Equal("0/3", t.Progress.Value);
            Assert.Equal(0f, t.Bar.Value);
        }
        Assert.Empty(t.Bills);
    }

    [Fact]
    public void AMessageStep_StaysUp4sInView_CountingNoTimeWhileAPanelOrThePraiseCoversTheStore()
    {
        SceneObject panel = null!;
        var t = Launch(new MemoryPrefs(), 2, (t, scene) =>
        {
            t.Step(0).nocallback = true;
            panel = scene.CreateObject("Staff Panel");
            panel.AddComponent<Panel>();
        });
        double started = t.Now;
        Assert.False(t.Trackers[0].activeForChecking); // nothing is hooked
        Assert.True(t.Tutorial.StoreCovered()); // the panel is open from the start
        // Six seconds exceed the 4 s the message needs, yet nothing advances, since the open panel
        // stops the count.
        t.Host.RunFor(6f);
        Assert.Equal(1, t.Started);

        panel.SetActive(false);
        double closed = t.Now;
        t.Host.RunFor(1f);
        t.Praise.SetActive(true); // a praise over the store holds it too
        t.Host.RunFor(2f);
        t.Praise.SetActive(false);
        // The message is in view for 1 s, covered by the praise for 2 s, then in view for the
        // missing 3 s: 6 s after the panel closed, of which 4 s count.
        AssertAt(closed + 1.0 + 2.0 + 3.0, t.When(() => t.Started == 2), "the next step", frames: 2);
        Assert.True(t.Now - started > 10.0);
        Assert.True(t.Unlocks[0].ActiveSelf);
        // The fallback of -1 tells a saved 1 from a key that was never written.
        Assert.Equal(1, t.Scene.Prefs.GetInt(SaveKeys.TutorialStep, -1));
    }

    [Fact]
    public void AStepOnASetOfObjects_PointsBothArrowsAtTheNearestOneStillThere()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, scene) =>
        {
            t.Step(0).highlightArrowOnTop = true;
            t.Step(0).highlightArrowOffset = new Vector3(0, 3, 0);
            // Seen from the player at the origin, the boxes stand 4, 8 and 12 units away, so the
            // nearest is clear in every round.
            t.Boxes[0].Transform.Position = new Vector3(4, 0, 0);
            var far = scene.CreateObject("Box 0 far", new Vector3(-12, 0, 0));
            var middle = scene.CreateObject("Box 0 middle", new Vector3(0, 0, 8));
            // The far box goes in before the middle one, so choosing the next in the list instead
            // of the nearest would fail once the first box is gone.
            t.Trackers[0].Objects.AddRange([far, middle]);
        });
        t.Host.RunFor(1.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.Player.tutorialarrowlookat);
        // The top arrow stands at the target plus the step's offset, (4, 0, 0) + (0, 3, 0), while
        // the player's arrow aims at the target itself.
        Assert.Equal(new Vector3(4, 3, 0), t.Tutorial.toparrow!.Transform.Position);

        t.Scene.Destroy(t.Boxes[0]);
        t.Host.RunFor(0.3f);
        Assert.Equal(new Vector3(0, 0, 8), t.Player.tutorialarrowlookat);
        Assert.Equal(new Vector3(0, 3, 8), t.Tutorial.toparrow.Transform.Position);
        Assert.Equal("1/3", t.Progress.Value);

        // From here the far box is 2 units away and the middle one about 12.8, so the arrow must
        // change target although no box was removed.
        t.Player.Transform.Position = new Vector3(-10, 0, 0); // walked off the other way
        t.Host.RunFor(0.3f);
        Assert.Equal(new Vector3(-12, 0, 0), t.Player.tutorialarrowlookat);
    }

    [Fact]
    public void TheProgressText_IsTheWholePartDoneOutOfTheGoal()
    {
        // The count is cut to its whole part and never goes below zero, while the goal is printed
        // as given, fraction included. It is not capped here either: 3 of 1.5 reads 3/1.5.
        Assert.Equal("0/4", tutorial.ProgressText(0.4f, 4f));
        Assert.Equal("2/4", tutorial.ProgressText(2.7f, 4f));
        Assert.Equal("0/0", tutorial.ProgressText(-3f, 0f));
        Assert.Equal("3/1.5", tutorial.ProgressText(3f, 1.5f));

        // A shelf waiting for 4 items with 2 on it reads "2/4", and the bar eases towards 2 of 4.
        var t = Launch(new MemoryPrefs(), 1, (t, scene) =>
        {
            var shelf = scene.CreateObject("Shelf", new Vector3(5, 0, 5));
            var setter = shelf.AddComponent<ItemSetter>();
            setter.TutorialMax = 4;
            setter.CurrentHaving = 2;
            t.Step(0).Position = shelf;
        });
        t.Host.RunFor(1f);
        Assert.Equal("2/4", t.Progress.Value);
        Assert.Equal(4f, t.Bar.MaxValue);
        // The bar approaches its value gradually, so after 1 s it may still be a hair under 2.
        Assert.InRange(t.Bar.Value, 1.99f, 2f);
    }

    [Fact]
    public void AMoneyGoal_CountsTheMoneyAgainstTheGoal_AndATracksStepShowsTheBarWithoutAText()
    {
        var t = Launch(new MemoryPrefs(), 3, (t, scene) =>
        {
            var saving = scene.CreateObject("Saving").AddComponent<TutorialCommands>();
            saving.type = CommandType.money;
            saving.value = 350;
            t.Step(0).Position = saving.SceneObject;
            // The reward makes the step wait 2.6 s after its goal, which leaves time to read the
            // full bar before step 1 replaces it.
            t.Step(0).willGiveReward = true;
            var upgrade = scene.CreateObject("Upgrade").AddComponent<TutorialCommands>();
            upgrade.type = CommandType.playercapacity;
            upgrade.value = 0;
            t.Step(1).Position = upgrade.SceneObject;
        });
        t.Manager.cash = 140;
        t.Host.RunFor(1f);
        Assert.Equal("140/350", t.Progress.Value);
        Assert.Equal(350f, t.Bar.MaxValue);
        Assert.InRange(t.Bar.Value, 139f, 140f);
        // One short of the goal must neither read as full nor complete the step.
        t.Manager.cash = 349;
        t.Host.RunFor(0.5f);
        Assert.Equal("349/350", t.Progress.Value);
        // The money overshoots the goal by 150 to show that the count stops at 350.
        t.Manager.cash = 500;
        t.Host.RunFor(0.3f);
        Assert.Equal("350/350", t.Progress.Value); // held full at the goal, never past it
        t.When(() => t.Started == 2);
        t.Host.Step();
        // The capacity step has no count to show: its text is empty and the bar sits at 0, cleared
        // of the 350 before it, but stays visible.
        Assert.Equal(("", 0f), (t.Progress.Value, t.Bar.Value));
        Assert.True(t.Bar.SceneObject.ActiveSelf);
    }
}
