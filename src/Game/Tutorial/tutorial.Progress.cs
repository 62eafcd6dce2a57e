using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Tutorial;

// The progress display: the bar with its done/goal text, and the poll that keeps it and the top arrow up to date.
public partial class tutorial
{
    /// <summary>Sets the progress bar's goal, eases it towards <paramref name="current"/> and writes done/goal.</summary>
    public void UpdateSliderValue(float current, float Max, bool willregisterMax, bool enabled) =>
        ShowProgress(current, Max, willregisterMax, enabled, blank: false);

    // The poll calls this ten times a second with the same values for as long as the player works on
    // a goal: the running easing is kept and the text is written only when it changes.
    private void ShowProgress(float current, float max, bool register, bool enabled, bool blank)
    {
        if (StatusSlider != null)
        {
            var bar = StatusSlider;
            bar.MaxValue = max;
            // Easing on towards the same value is what a fresh start would do: the running one is kept,
            // and none is started for a bar that already shows the value (as far as its range lets it).
            if (_smoothTarget != current)
            {
                co?.Stop();
                co = null;
                _smoothTarget = current;
            }
            float shown = Math.Clamp(current, Math.Min(bar.MinValue, max), Math.Max(bar.MinValue, max));
            if ((co == null || co.Value.IsDone) && bar.Value != shown && SceneObject.ActiveInHierarchy) co = StartRoutine(SliderSmoothVal(current));
            bar.SceneObject.SetActive(enabled);
        }
        if (totalFinishedText != null)
        {
            if (blank) totalFinishedText.Value = "";
            else if (current != _shownDone || max != _shownGoal || totalFinishedText.Value.Length == 0)
            {
                _shownDone = current;
                _shownGoal = max;
                totalFinishedText.Value = ProgressText(current, max);
            }
        }
        if (register) lastMax = max;
    }

    /// <summary>"done/goal": the whole part of what is done (0 below a half), the goal as the number it is ("4", "1.5").</summary>
    public static string ProgressText(float current, float Max)
    {
        int done = current < 0.5f ? 0 : Money.Add(0, current);
        return NumberFormat.Format(done, "0") + "/" + Max.ToString(NumberFormat.Culture);
    }

    /// <summary>Eases the bar towards <paramref name="final"/>, closing 8 × frame time of the gap each frame.</summary>
    public IEnumerator SliderSmoothVal(float final)
    {
        var slider = StatusSlider;
        if (slider == null) yield break;
        while (slider.Value != final)
        {
            yield return null;
            float before = slider.Value;
            float t = MathX.Clamp01(Time.DeltaTime * 8f);
            slider.Value = before + (final - before) * t;
            // Held by the bar's range, or as close as the numbers go: nothing left to ease.
            if (t > 0f && slider.Value == before) yield break;
        }
    }

    /// <summary>The progress poll, every 0.1 s: the target's done/goal, and the arrows following the target.</summary>
    public void keepCheckingStatus()
    {
        if (Complete || block) return;
        var target = StepInProgress?.Position;
        // A rewarded step that is done keeps its bar full until it advances, and until the next step
        // has started (0.1 s later) the bar still belongs to the step on the panel.
        bool rewardPending = delayedStepAction != null || lastTut != target;
        if (!rewardPending)
        {
            checkAndRetrieveStatus(target);
            FollowTarget(target);
        }
        checkArrowDistance();
    }

    public void removeBlock() => block = false;

    // A new step's bar starts at its own count, not eased down from the last step's full bar, and its
    // text never shows the last step's count under the new step's words.
    private void ShowFreshProgress(SceneObject? target)
    {
        lastTut = target;
        co?.Stop();
        co = null;
        _smoothTarget = float.NaN;
        _shownDone = _shownGoal = float.NaN;
        bool counted = TutorialHook.TryGetProgress(target, out float done, out float goal);
        if (StatusSlider != null)
        {
            StatusSlider.MaxValue = counted ? goal : 1f;
            StatusSlider.Value = counted ? done : StatusSlider.MinValue;
        }
        checkAndRetrieveStatus(target);
    }

    // The arrows keep to the target as it moves on (the nearest pile still lying).
    private void FollowTarget(SceneObject? target)
    {
        if (target == null || !target.Exists || !_awaiting) return;
        var at = TargetPoint(target);
        if (player != null) player.tutorialarrowlookat = at;
        if (ArrowOn && toparrow != null && StepInProgress is { highlightArrowOnTop: true } s) toparrow.Transform.Position = at + s.highlightArrowOffset;
    }

    /// <summary>
    /// A finished goal: the bar full at <paramref name="full"/> of <paramref name="full"/>. A target
    /// that never showed a count (a goal check) shows the full bar without a text, rather than a
    /// count it never had.
    /// </summary>
    private void ShowFinishedGoal(SceneObject? target, float full)
    {
        // A target that is gone (a collected pile) counted while it was there.
        bool counted = target != null && (!target.Exists || TutorialHook.TryGetProgress(target, out _, out _));
        if (counted) UpdateSliderValue(full, full, false, true);
        else ShowProgress(1f, 1f, false, true, blank: true);
    }

    /// <summary>Shows the target's progress; a target without any (a goal check) shows an empty text.</summary>
    public void checkAndRetrieveStatus(SceneObject? target)
    {
        if (TutorialHook.TryGetProgress(target, out float done, out float goal))
        {
            UpdateSliderValue(done, goal, true, true);
            return;
        }
        ShowProgress(0f, 0f, false, true, blank: true);
    }

    /// <summary>The arrow over the target shows only while the player is more than 10 units from it.</summary>
    public void checkArrowDistance()
    {
        if (DelayedStepProgress || !ArrowOn || StepInProgress is not { highlightArrowOnTop: true }) return;
        if (toparrow == null || player == null) return;
        toparrow.SetActive(Vector3.Distance(player.Transform.Position, toparrow.Transform.Position) > TopArrowReach);
    }
}
