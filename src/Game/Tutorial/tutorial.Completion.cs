using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Tutorial;

// Completing a step: the reward path, the direct path, the end of the tutorial, the reward bills.
public partial class tutorial
{
    /// <summary>Completes a rewarded step: the bar shows full, praise after 1 s, the advance after 2.6 s or a click.</summary>
    public void NextStep()
    {
        if (!_awaiting) return;
        _awaiting = false;
        SaveGoalMet();
        toparrow?.SetActive(false);
        ArrowOn = false;
        Scene.Tweens.DelayedCall(PraiseDelay, () => GoodJobBox?.SetActive(true), SceneObject);
        ShowFinishedGoal(StepInProgress?.Position, lastMax == 0f ? 1f : lastMax);
        delayedStepAction = ShowDelayedStep;
        Invoke(nameof(ShowDelayedStep), AdvanceDelay);
    }

    // The goal of a rewarded step is met: its place is saved now, not at the advance seconds later, so
    // a relaunch in between resumes at the next step instead of asking for the goal again (a goal that
    // may no longer be reachable as it was, such as a track's exact step). The reward is saved as owed
    // until it is credited: such a relaunch pays it, once.
    private void SaveGoalMet()
    {
        var s = StepInProgress;
        if (s == null || currentStep >= tutorialdata.Count - 1) return;
        if (s.willGiveReward) Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialRewardOwed), currentStep);
        Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialStep), currentStep + 1);
    }

    /// <summary>Advances a rewarded step at once (for a button on the praise panel).</summary>
    public void ClickCompleteStep()
    {
        CancelInvoke(nameof(ShowDelayedStep));
        var advance = delayedStepAction;
        delayedStepAction = null;
        advance?.Invoke();
    }

    /// <summary>The advance of a rewarded step: its unlocks 1.5 s later, its reward, then the next step after 0.1 s.</summary>
    public void ShowDelayedStep()
    {
        var s = StepInProgress;
        if (s == null) return;
        DelayedStepProgress = true;
        HideTopArrow();
        int step = currentStep;
        Scene.Tweens.DelayedCall(UnlockDelay, () =>
        {
            ShowUnlocks(s);
            DelayedStepProgress = false;
            ShrinkPraise(() =>
            {
                // The arrow comes back over the step now in progress, not where the finished one left it.
                ArrowOn = true;
                if (toparrow != null && StepInProgress is { Position: { Exists: true } target } now)
                    toparrow.Transform.Position = TargetPoint(target) + now.highlightArrowOffset;
            });
        }, SceneObject);
        if (s.willGiveReward) StartRoutine(PayReward(step));
        if (s.willFinishTutorial)
        {
            Activatetutorial = false;
            HideTopArrow();
            TextBox?.SetActive(false);
            Scene.Prefs.SetInt(SavedKey(SaveKeys.IsTutorial), 1);
        }
        if (currentStep < tutorialdata.Count - 1)
        {
            Log.Debug("NEXT STEP");
            currentStep++;
            HideTopArrow();
            ArrowOn = false;
            Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialStep), currentStep);
            Invoke(nameof(StartTutorial), NextStepDelay);
        }
        else
        {
            Log.Debug("NEXT STEP FINISH");
            ArrowOn = false;
            HideTopArrow();
            TextBox?.SetActive(false);
            Finish();
        }
        delayedStepAction = null;
    }

    /// <summary>
    /// Completes the step in progress at once: its unlocks, its reward, then the next step in the same
    /// moment. Also the skip key. While a rewarded step waits for its advance, that advance runs now
    /// instead (the step is done already: it is not paid twice, and the step after it is not skipped).
    /// </summary>
    public void STep()
    {
        if (delayedStepAction != null)
        {
            ClickCompleteStep();
            return;
        }
        var s = StepInProgress;
        if (!_awaiting || s == null) return;
        _awaiting = false;
        ShrinkPraise(null);
        ShowUnlocks(s);
        if (s.willGiveReward)
        {
            Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialRewardOwed), currentStep);
            StartRoutine(PayReward(currentStep));
        }
        if (s.willFinishTutorial)
        {
            Activatetutorial = false;
            Scene.Prefs.SetInt(SavedKey(SaveKeys.IsTutorial), 1);
        }
        if (currentStep < tutorialdata.Count - 1)
        {
            Log.Debug("NEXT STEP");
            currentStep++;
            Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialStep), currentStep);
            StartTutorial();
        }
        else
        {
            Log.Debug("NEXT TUT FINISH");
            HideTopArrow();
            TextBox?.SetActive(false);
            Finish();
        }
        delayedStepAction = null;
    }

    private void Finish()
    {
        Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialComplete), 1);
        Complete = true;
        // Nothing is left to point at: the arrow at the player's feet goes with the guidance.
        player?.Arrow?.SetActive(false);
        CancelInvoke(nameof(keepCheckingStatus));
        Invoke(nameof(ShowFinishTutText), FinishTextDelay);
    }

    private void HideTopArrow() => toparrow?.SetActive(false);

    private void ShrinkPraise(Action? then)
    {
        var box = GoodJobBox;
        if (box == null)
        {
            then?.Invoke();
            return;
        }
        box.Transform.TweenScale(Vector3.Zero, PraiseShrink).OnComplete(() =>
        {
            then?.Invoke();
            box.SetActive(false);
            box.Transform.LocalScale = new Vector3(PraiseScale);
        });
    }

    /// <summary>The end message: shown for 2 s, once nothing covers the store (a panel opened meanwhile waits).</summary>
    public void ShowFinishTutText()
    {
        if (FinishText == null) return;
        if (StoreCovered())
        {
            Invoke(nameof(ShowFinishTutText), PollRate);
            return;
        }
        var message = FinishText.SceneObject;
        message.SetActive(true);
        Scene.Tweens.DelayedCall(FinishTextTime, () => message.SetActive(false), SceneObject);
    }

    // ==== the reward =============================================================================

    /// <summary>Ten bills leave the progress bar 0.07 s apart for the money label; the reward is credited as the tenth leaves.</summary>
    public IEnumerator ShowCashAnim(int numOfCashIncrease)
    {
        for (int i = 0; i < RewardBills; i++)
        {
            yield return BillWait;
            LaunchBill();
        }
        if (toparrow != null && toparrow.ActiveSelf)
        {
            toparrow.SetActive(false);
            ArrowOn = false;
        }
        var gm = Scene.Get<GameManager>();
        gm?.Earn(numOfCashIncrease);
    }

    // The reward of step <paramref name="step"/>, bills and credit; once credited it is owed no more.
    private IEnumerator PayReward(int step)
    {
        var bills = ShowCashAnim(WholePart(tutorialdata[step].rewardValue));
        while (bills.MoveNext()) yield return bills.Current;
        if (Scene.Prefs.GetInt(SavedKey(SaveKeys.TutorialRewardOwed), -1) == step) Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialRewardOwed), -1);
    }

    // A reward earned in an earlier run and not credited before the game closed is paid now; one the
    // resumed step will pay itself, or one the list does not know, is forgotten.
    private void PayRewardOwed()
    {
        int owed = Scene.Prefs.GetInt(SavedKey(SaveKeys.TutorialRewardOwed), -1);
        if (owed < 0) return;
        if (owed < currentStep && StepAt(owed) is { willGiveReward: true })
        {
            Log.Debug($"Tutorial: the reward of step {owed}, earned before the game closed, is paid now");
            StartRoutine(PayReward(owed));
        }
        else Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialRewardOwed), -1);
    }

    private void LaunchBill()
    {
        var layer = HoverLayer();
        if (CashIconUI == null || layer == null) return;
        var from = StatusSlider != null ? StatusSlider.Transform.Position : layer.Transform.Position;
        var bill = Instantiate(CashIconUI, from, Quaternion.Identity, layer.Transform);
        var t = bill.Transform;
        t.TweenRotate(new Vector3(0f, 0f, 270f), 0.3f);
        var s = t.LocalScale;
        t.LocalScale = s * 0.1f;
        t.TweenScale(s, 0.2f);
        var burst = new Vector3(Scene.Random.Range(-200f, 200f), Scene.Random.Range(-200.1f, 120f), 0f);
        t.TweenMove(t.Position + burst, 0.2f).OnComplete(() =>
        {
            t.TweenScale(s * 1.3f, 0.13f).SetEase(Ease.OutBounce).Then(t.TweenScale(s, 0.2f));
            Scene.Tweens.DelayedCall(0.5f, () =>
            {
                var label = Scene.Get<GameManager>()?.moneyTxt;
                var to = label != null && label.Exists ? label.Transform.Position : t.Position;
                t.TweenMove(to, 0.2f).SetEase(Ease.OutSine).OnComplete(() => Destroy(bill));
                t.TweenScale(s * 0.3f, 0.15f);
            }, bill);
        });
    }

    // The screen layer the bills fly in: the scene's own, or else the first shown object of the hover layer.
    private SceneObject? HoverLayer()
    {
        if (BillLayer is { Exists: true, ActiveInHierarchy: true }) return BillLayer;
        if (_hover is { Exists: true, ActiveInHierarchy: true }) return _hover;
        _hover = null;
        Scene.VisitAll(o =>
        {
            if (_hover == null && o.Exists && o.ActiveInHierarchy && o.CompareTag(Tags.Hover)) _hover = o;
        });
        return _hover;
    }

    private static int WholePart(float reward) => Money.Add(0, reward);
}
