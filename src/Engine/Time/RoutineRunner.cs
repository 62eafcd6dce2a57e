using System.Collections;

namespace GizmoDepot.Engine;

/// <summary>Drives the routines of a scene: frame step 5 (resume) and step 8 (end of frame).</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _active.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy) return new Routine(owner, null);
        var r = new Routine(owner, body, this);
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list == null) return;
        while (list.Count > 0)
        {
            var r = list[^1];
            list.RemoveAt(list.Count - 1);
            r.Stop();
        }
    }

    /// <summary>Steps the iterator to its next yield and records what it waits for.</summary>
    private void Advance(Routine r)
    {
        var owner = r.Owner!;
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
        r.WaitFor = null;
        r.OwnsWaitFor = false;
        switch (r.Body.Current)
        {
            case null:
                r.Wait = Routine.WaitKind.NextFrame;
                r.ResumeFrame = _scene.Time.FrameCount + 1;
                break;
            case WaitForSeconds w:
                r.Wait = Routine.WaitKind.Scaled;
                r.WaitUntilTime = _scene.Time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = Routine.WaitKind.Real;
                r.WaitUntilTime = _scene.Time.RealTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                break;
            case Routine other:
                r.Wait = Routine.WaitKind.Routine;
                r.WaitFor = other;
                break;
            case WaitUntil u:
                r.Wait = Routine.WaitKind.Until;
                r.UntilCondition = u.Condition;
                break;
            case IEnumerator nested:
                r.Wait = Routine.WaitKind.Routine;
                r.WaitFor = Start(owner, nested);
                r.OwnsWaitFor = true;
                break;
            default:
                r.Wait = Routine.WaitKind.NextFrame;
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
                Routine.WaitKind.NextFrame => time.FrameCount >= r.ResumeFrame,
                Routine.WaitKind.Scaled => time.Time + TimerScheduler.Epsilon >= r.WaitUntilTime,
                Routine.WaitKind.Real => time.RealTime + TimerScheduler.Epsilon >= r.WaitUntilTime,
                Routine.WaitKind.Routine => r.WaitFor == null || r.WaitFor.IsDone,
                Routine.WaitKind.Until => SafeCheck(r),
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    private bool SafeCheck(Routine r)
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
            if (r.Body != null && r.Wait == Routine.WaitKind.EndOfFrame) Advance(r);
        }
        _endOfFrame.RemoveRange(0, count);
    }

    /// <summary>Routines that ended since the list was last compacted.</summary>
    internal int Finished;

    private void Compact()
    {
        if (Finished == 0) return;
        Finished = 0;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Body != null) _active[w++] = r;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
