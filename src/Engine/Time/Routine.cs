using System.Collections;

namespace GizmoDepot.Engine;

/// <summary>
/// A running routine (a C# iterator driven by the scene) and its handle. Yield null to resume next
/// frame; a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another <see cref="Routine"/> or a nested
/// iterator to wait for those. A routine ends when its object is hidden or destroyed. A nested iterator
/// runs as a routine of its own that belongs to the one that yielded it: stopping the outer routine
/// stops it too. A routine yielded by its handle was started elsewhere and keeps running.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Routine, Until }

    internal readonly Component? Owner;
    internal IEnumerator? Body;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal long ResumeFrame;
    internal Routine? WaitFor;
    internal bool OwnsWaitFor;    // WaitFor runs a nested iterator this routine yielded
    internal Func<bool>? UntilCondition;

    internal RoutineRunner? Runner;

    internal Routine(Component? owner, IEnumerator? body, RoutineRunner? runner = null)
    {
        Owner = owner;
        Body = body;
        Runner = runner;
    }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone => Body == null;

    /// <summary>
    /// Stops the routine and the nested iterator it is waiting in; a stopped routine never resumes.
    /// Safe to call more than once.
    /// </summary>
    public void Stop()
    {
        if (Body == null) return;
        Body = null;
        if (Runner != null) Runner.Finished++;
        Owner?.Routines?.Remove(this);
        if (OwnsWaitFor) WaitFor?.Stop();
    }
}
