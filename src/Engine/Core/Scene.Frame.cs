using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Time;

namespace GizmoDepot.Engine.Core;

// The frame: one Step and the phases it runs, in order.
public sealed partial class Scene
{
    // Per-frame lists, rebuilt from the hierarchy at fixed points when the structure changed.
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _startScratch = new();
    private bool _listsDirty = true;
    private int _startsPending;

    /// <summary>
    /// Runs one frame. The order is fixed and the game relies on it:
    /// 1. the clock advances (real frame time clamped after a stall, then scaled);
    /// 2. first-frame steps of components that have not had theirs;
    /// 3. physics: navigation agents move, contacts are found and their enter/exit events sent,
    ///    rigid bodies are pushed out of solid colliders;
    /// 4. per-frame steps, in enumeration order;
    /// 5. timers that are due, then routines that resume (next frame, after a wait);
    /// 6. tweens and delayed calls advance and their completion callbacks run;
    /// 7. after-update steps;
    /// 8. routines waiting for the end of the frame;
    /// 9. objects marked for destruction are destroyed;
    /// 10. what the frame changed in the saved progress is committed, all of it in one transaction
    ///     (<see cref="IPrefs.CommitFrame"/>): a purchase and the money it took, a credit and what it
    ///     credits, never reach the file apart.
    /// Objects created during a phase are created (their creation step runs) at once, but join the
    /// per-frame lists only at the next phase boundary; destruction always waits for step 9.
    /// The scene is this thread's <see cref="Current"/> scene for the whole frame.
    /// </summary>
    public void Step(float realDeltaTime)
    {
        using var current = Enter();
        if (!_loaded) Load();

        Phase = FramePhase.Clock;
        Time.Advance(realDeltaTime);

        Phase = FramePhase.FirstFrame;
        RunFirstFrameSteps();

        Phase = FramePhase.Physics;
        try { Navigation.Step(Time.DeltaTime); }
        catch (Exception e) { Log.Error($"Navigation step failed: {e}"); }
        try { Physics.Step(Time.DeltaTime); }
        catch (Exception e) { Log.Error($"Physics step failed: {e}"); }

        Phase = FramePhase.Update;
        RebuildListsIfDirty();
        RunList(_updateList, static c => c.Update(), "Update");

        Phase = FramePhase.TimersAndRoutines;
        Timers.RunDue();
        Routines.ResumeFrame();

        Phase = FramePhase.Tweens;
        Tweens.Advance();

        Phase = FramePhase.LateUpdate;
        RebuildListsIfDirty();
        RunList(_lateList, static c => c.LateUpdate(), "LateUpdate");

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        Phase = FramePhase.Destroy;
        ProcessDestroys();

        Phase = FramePhase.Save;
        try { Prefs.CommitFrame(); }
        catch (Exception e) { Log.Error($"Saving the frame's changes failed: {e}"); }

        Phase = FramePhase.Idle;
    }

    private void RunFirstFrameSteps()
    {
        if (_startsPending == 0) return;
        _startScratch.Clear();
        foreach (var root in _roots) CollectPendingStarts(root);
        _startsPending = 0;
        foreach (var c in _startScratch)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "Start", static x => x.Start());
        }
        _startScratch.Clear();
        // One hidden or disabled meanwhile is counted again when it is shown or enabled.
    }

    private void CollectPendingStarts(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.Destroyed) return;
        foreach (var c in o.ComponentList)
            if (!c.Started && c.Awoken && c.Enabled && !c.Destroyed) _startScratch.Add(c);
        foreach (var child in t.ChildList) CollectPendingStarts(child);
    }

    private void RunList(List<Component> list, Action<Component> step, string stepName)
    {
        // The list is not changed while it runs: structural changes only mark it dirty.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step(c); }
            catch (Exception e) { ReportException(c, stepName, e); }
        }
    }

    private void RebuildListsIfDirty()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _updateList.Clear();
        _lateList.Clear();
        foreach (var root in _roots) CollectLists(root);
    }

    private void CollectLists(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.Destroyed) return;
        foreach (var c in o.ComponentList)
        {
            if (c.Destroyed || !c.Enabled) continue;
            if (c.StepInfo.HasUpdate) _updateList.Add(c);
            if (c.StepInfo.HasLateUpdate) _lateList.Add(c);
        }
        foreach (var child in t.ChildList) CollectLists(child);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _delayedDestroys[i];
                if (obj.Destroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (due <= now + TimerScheduler.Epsilon)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(obj);
                }
            }
        }
        // Destroy steps may mark more objects; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyScratch) DestroyImmediate(obj);
        }
    }
}
