using System.Collections;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Time;

/// <summary>
/// The handle of a running routine (a C# iterator driven by the scene). Yield null to resume next
/// frame; a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another routine's handle or a nested
/// iterator to wait for those. A routine ends when its object is hidden or destroyed. A nested iterator
/// runs as a routine of its own that belongs to the one that yielded it: stopping the outer routine
/// stops it too. A routine yielded by its handle was started elsewhere and keeps running.
/// <para>
/// The routine's state is pooled by the scene: starting a routine allocates nothing once the pool has
/// grown. The handle carries the generation of the state it was given, so a handle kept after its
/// routine ended can never stop (or read as running) the routine that uses the state next. The default
/// handle is no routine at all: it reads as done, and stopping it does nothing.
/// </para>
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineState? State;
    internal readonly int Generation;

    internal Routine(RoutineState state)
    {
        State = state;
        Generation = state.Generation;
    }

    /// <summary>True once the routine ran to its end, failed, or was stopped (and for the default handle).</summary>
    public bool IsDone => State == null || State.Generation != Generation || State.Body == null;

    /// <summary>
    /// Stops the routine and the nested iterator it is waiting in; a stopped routine never resumes.
    /// Safe to call more than once, and on a handle whose routine has long ended.
    /// </summary>
    public void Stop()
    {
        if (!IsDone) State!.Stop();
    }

    public bool Equals(Routine other) => ReferenceEquals(State, other.State) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(State, Generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>A routine's pooled state: the iterator, what it waits for, and where the runner keeps it.</summary>
internal sealed class RoutineState
{
    internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Routine, Until }

    internal Component? Owner;
    internal IEnumerator? Body;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal long ResumeFrame;
    internal Routine WaitFor;
    internal bool OwnsWaitFor;    // WaitFor runs a nested iterator this routine yielded
    /// <summary>The frame the iterator was last stepped in (a routine is stepped at most once a resume step).</summary>
    internal long AdvancedFrame = -1;
    internal Func<bool>? UntilCondition;
    internal RoutineRunner? Runner;
    /// <summary>Goes up each time the state is given to a new routine; handles of earlier routines no longer match.</summary>
    internal int Generation;
    // Where the runner still lists the state: a state goes back to the pool only once it is in neither list.
    internal bool InActive, InEndOfFrame;

    internal Routine Handle => new(this);

    // The owner's running routines, oldest to newest, chained through their pooled states, so that
    // starting one allocates nothing for the owner's bookkeeping either.
    internal RoutineState? PreviousOfOwner, NextOfOwner;
    private bool _linked;

    /// <summary>Puts the state last on its owner's list of running routines.</summary>
    internal void Link()
    {
        var owner = Owner!;
        PreviousOfOwner = owner.LastRoutine;
        NextOfOwner = null;
        if (PreviousOfOwner != null) PreviousOfOwner.NextOfOwner = this;
        owner.LastRoutine = this;
        _linked = true;
    }

    /// <summary>Takes the state off its owner's list; nothing when it is not on it.</summary>
    internal void Unlink()
    {
        if (!_linked) return;
        _linked = false;
        if (PreviousOfOwner != null) PreviousOfOwner.NextOfOwner = NextOfOwner;
        if (NextOfOwner != null) NextOfOwner.PreviousOfOwner = PreviousOfOwner;
        else if (Owner != null && Owner.LastRoutine == this) Owner.LastRoutine = PreviousOfOwner;
        PreviousOfOwner = NextOfOwner = null;
    }

    internal void Stop()
    {
        if (Body == null) return;
        Body = null;
        UntilCondition = null;
        Runner?.Ended(this);
        Unlink();
        if (OwnsWaitFor) WaitFor.Stop();
        WaitFor = default;
    }
}
