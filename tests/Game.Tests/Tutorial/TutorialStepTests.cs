using System.Numerics;
using GizmoDepot.Engine;
using static GizmoDepot.Game.Tests.Tutorial.TutorialScene;

namespace GizmoDepot.Game.Tests.Tutorial;

/// <summary>How a step begins and how it completes: the reward path, the direct path, the step that finishes by itself.</summary>
public class TutorialStepTests
{
    [Fact]
    public void ARewardStep_FullBarAtOnce_PraiseAfter1s_NextStepAfter2_7s_UnlocksAfter4_1s_TenBills0_07sApart_AndTheWholeRewardWithTheTenth()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, _) =>
        {
            t.Step(0).willGiveReward = true;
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
        Assert.Equal(0, t.Manager.cash);
        t.When(() => t.Bills.Count == 10);
        Assert.Equal(12, t.Manager.cash);
        Assert.Equal(12, t.Scene.Prefs.GetInt(SaveKeys.MainCurrency));
        Assert.Equal("12", t.Manager.moneyTxt!.Value);
        double advanced = fired + 2.6;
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
            pile = scene.CreateObject("Starting Cash", new Vector3(0, 0, 20)).AddComponent<CashPile>();
            pile.player = t.Player;
            t.Step(0).Position = pile.SceneObject;
            t.Step(0).willGiveReward = true;
        });
        t.Host.RunFor(0.3f);
        Assert.Equal("0/1", t.Progress.Value);
        t.Player.Transform.Position = pile.Transform.Position;
        t.When(() => !pile.Exists, 2f);
        t.Host.RunFor(1f);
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
        t.Host.RunFor(3f);
        Assert.Equal(2, t.Started); // the 2.6 s advance was cancelled by the click
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.Equal(0, t.Manager.cash); // nothing to pay: the step has no reward
    }

    [Fact]
    public void ADirectStep_ShowsItsUnlocksAndStartsTheNextInTheSameFrame_AndTheBarHoldsTheFinishedGoalFor1s()
    {
        var t = Launch(new MemoryPrefs(), 3);
        t.Host.RunFor(0.3f);
        Assert.Equal("0/1", t.Progress.Value);
        Assert.False(t.UnlockCollider(0).Enabled);

        double fired = t.Reach(0);
        Assert.Equal(2, t.Started);
        Assert.Equal(1, t.Tutorial.currentStep);
        Assert.True(t.Unlocks[0].ActiveSelf);
        Assert.True(t.UnlockCollider(0).Enabled);
        Assert.True(t.Trackers[1].activeForChecking); // the next step's target is hooked at once

        // The poll sees the new target, holds the finished goal full ("Not Same"), then follows it.
        t.When(() => t.Scene.Log.Count("Not Same") == 1, 0.2f);
        t.Host.Step();
        Assert.Equal("1/1", t.Progress.Value);
        var followed = t.When(() => t.Progress.Value == "0/1", 2f);
        Assert.InRange(followed - fired, 0.95, 1.25);
        Assert.Empty(t.Bills);
    }

    [Fact]
    public void AStepThatFinishesByItself_AdvancesThroughTheDirectPath2sAfterItStarted()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, _) => t.Step(0).nocallback = true);
        double started = t.Now;
        Assert.False(t.Trackers[0].activeForChecking); // nothing is hooked
        AssertAt(started + 2.0, t.When(() => t.Started == 2), "the next step");
        Assert.True(t.Unlocks[0].ActiveSelf);
        Assert.Equal(1, t.Scene.Prefs.GetInt(SaveKeys.TutorialStep, -1));
    }

    [Fact]
    public void TheProgressText_IsTheWholePartDoneOutOfTheGoal()
    {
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
        Assert.InRange(t.Bar.Value, 1.99f, 2f);
    }

    [Fact]
    public void AGoalCheck_ShowsTheBarWithoutAText_AndItsFinishedGoalIsAFullBarWithoutACount()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, scene) =>
        {
            var goal = scene.CreateObject("Goal").AddComponent<TutorialCommands>();
            goal.type = CommandType.money;
            goal.value = 500;
            t.Step(0).Position = goal.SceneObject;
            t.Step(0).willGiveReward = true;
        });
        t.Host.RunFor(0.3f);
        Assert.Equal("", t.Progress.Value);
        Assert.True(t.Bar.SceneObject.ActiveSelf);
        t.Manager.cash = 500;
        t.Host.RunFor(1f);
        Assert.Equal("", t.Progress.Value);
        Assert.True(t.Bar.NormalizedValue > 0.95f);
        t.When(() => t.Started == 2);
        t.Host.RunFor(0.5f); // the finished goal held while the next step takes over
        Assert.Equal("", t.Progress.Value);
        Assert.True(t.Bar.NormalizedValue > 0.95f);
        t.Host.RunFor(1f);
        Assert.Equal("0/1", t.Progress.Value);
    }
}
