using System.Collections;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Time;

/// <summary>
/// Drives the routines of a scene: frame step 5 (resume) and step 8 (end of frame). Routine states
/// are pooled: a state goes back to the pool once its routine has ended and the runner lists it
/// nowhere any more, and its next routine gets a new generation (see <see cref="Routine"/>).
/// </summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<RoutineState> _active = new();
    private readonly List<RoutineState> _endOfFrame = new();
    private readonly Stack<RoutineState> _pool = new();

    internal RoutineRunner(Scene scene) => _scene = scene;

    /// <summary>Routines running, and those that ended since the last resume step.</summary>
    public int Count => _active.Count;

    /// <summary>Routine states made so far (running or pooled): stays put while routines come and go.</summary>
    public int StatesMade { get; private set; }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy) return default;
        var r = Rent(owner, body);
        var handle = r.Handle;
        r.Link();
        _active.Add(r);
        r.InActive = true;
        Advance(r);
        return handle;
    }

    private RoutineState Rent(Component owner, IEnumerator body)
    {
        RoutineState r;
        if (_pool.Count > 0) r = _pool.Pop();
        else
        {
            r = new RoutineState { Runner = this };
            StatesMade++;
        }
        r.Generation++;
        r.Owner = owner;
        r.Body = body;
        r.Wait = RoutineState.WaitKind.NextFrame;
        r.WaitFor = default;
        r.OwnsWaitFor = false;
        r.UntilCondition = null;
        return r;
    }

    /// <summary>Back to the pool, holding on to nothing, once no list of the runner has it.</summary>
    private void Release(RoutineState r)
    {
        if (r.InActive || r.InEndOfFrame || r.Body != null) return;
        r.Owner = null;
        r.UntilCondition = null;
        r.WaitFor = default;
        _pool.Push(r);
    }

    /// <summary>Stops the routines of <paramref name="owner"/>, newest first.</summary>
    internal void StopAll(Component owner)
    {
        while (owner.LastRoutine is { } r)
        {
            r.Unlink();
            r.Stop();
        }
    }

    /// <summary>Routines that ended since the list was last compacted.</summary>
    private int _finished;

    internal void Ended(RoutineState r) => _finished++;

    /// <summary>Steps the iterator to its next yield and records what it waits for.</summary>
    private void Advance(RoutineState r)
    {
        var owner = r.Owner!;
        r.AdvancedFrame = _scene.Time.FrameCount;
        bool more;
        try { more = r.Body!.MoveNext(); }
        catch (Exception e)
        {
            _scene.ReportException(owner, "routine", e);
            r.Stop();
            return;
        }
        if (r.Body == null) return; // stopped from inside
        if (!more) { r.Stop(); return; }
        r.WaitFor = default;
        r.OwnsWaitFor = false;
        switch (r.Body.Current)
        {
            case null:
                r.Wait = RoutineState.WaitKind.NextFrame;
                r.ResumeFrame = _scene.Time.FrameCount + 1;
                break;
            case WaitForSeconds w:
                r.Wait = RoutineState.WaitKind.Scaled;
                r.WaitUntilTime = _scene.Time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineState.WaitKind.Real;
                r.WaitUntilTime = _scene.Time.RealTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineState.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                r.InEndOfFrame = true;
                break;
            case Routine other:
                r.Wait = RoutineState.WaitKind.Routine;
                r.WaitFor = other;
                break;
            case WaitUntil u:
                r.Wait = RoutineState.WaitKind.Until;
                r.UntilCondition = u.Condition;
                break;
            case IEnumerator nested:
                r.Wait = RoutineState.WaitKind.Routine;
                r.WaitFor = Start(owner, nested);
                r.OwnsWaitFor = true;
                break;
            default:
                r.Wait = RoutineState.WaitKind.NextFrame;
                r.ResumeFrame = _scene.Time.FrameCount + 1;
                break;
        }
    }

    /// <summary>Frame step 5: resumes routines whose wait is over. Routines started now first resume next frame.</summary>
    internal void ResumeFrame()
    {
        int count = _active.Count;
        var time = _scene.Time;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Body == null) continue;
            bool ready = r.Wait switch
            {
                RoutineState.WaitKind.NextFrame => time.FrameCount >= r.ResumeFrame,
                RoutineState.WaitKind.Scaled => time.Time + TimerScheduler.Epsilon >= r.WaitUntilTime,
                RoutineState.WaitKind.Real => time.RealTime + TimerScheduler.Epsilon >= r.WaitUntilTime,
                RoutineState.WaitKind.Routine => r.WaitFor.IsDone,
                RoutineState.WaitKind.Until => SafeCheck(r),
                _ => false,
            };
            if (ready) Advance(r);
        }
        ResumeWaitersOfEnded(count);
        Compact();
    }

    /// <summary>
    /// A routine waiting for another that ended later in the same resume step (a nested iterator is
    /// listed after the routine that yielded it) goes on in this step too, not a frame late at every
    /// return; so does the routine waiting for that one, and so on up a chain of nested routines.
    /// Each is stepped once a step at most, and routines started in this step wait for the next.
    /// </summary>
    private void ResumeWaitersOfEnded(int count)
    {
        long frame = _scene.Time.FrameCount;
        bool resumed = true;
        while (resumed)
        {
            resumed = false;
            for (int i = 0; i < count; i++)
            {
                var r = _active[i];
                if (r.Body == null || r.Wait != RoutineState.WaitKind.Routine || r.AdvancedFrame == frame || !r.WaitFor.IsDone) continue;
                Advance(r);
                resumed = true;
            }
        }
    }

    private bool SafeCheck(RoutineState r)
    {
        try { return r.UntilCondition!(); }
        catch (Exception e)
        {
            _scene.ReportException(r.Owner!, "routine condition", e);
            r.Stop();
            return false;
        }
    }

    /// <summary>Frame step 8: resumes routines that waited for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Only those waiting when the step began; a routine that yields end-of-frame again waits for the next frame's end.
        int count = _endOfFrame.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _endOfFrame[i];
            r.InEndOfFrame = false;
            if (r.Body != null && r.Wait == RoutineState.WaitKind.EndOfFrame) Advance(r);
            else Release(r); // stopped meanwhile: back to the pool if the active list let go of it already
        }
        _endOfFrame.RemoveRange(0, count);
    }

    private void Compact()
    {
        if (_finished == 0) return;
        _finished = 0;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Body != null) _active[w++] = r;
            else
            {
                r.InActive = false;
                Release(r);
            }
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
