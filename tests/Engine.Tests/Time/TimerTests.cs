/*
 * Pins when and in what order calls scheduled by method name on a component run, and what
 * cancelling, hiding, destroying or pausing does to them. Each test builds a headless host with a
 * fixed frame length, schedules calls at time 0, then moves time on with Step or RunFor. The
 * components write each call into a list, and the tests compare that list with frames worked out
 * from due time and frame length. Several tests end by checking that the scene's timer count is
 * back to 0, so no entry is left behind.
 */
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;

namespace GizmoDepot.Engine.Tests.Time;

public class TimerTests
{
    /// <summary>
    /// Records which method ran, and when. Once and Beat are private while Other is public, so
    /// scheduling by name has to find both kinds.
    /// </summary>
    private sealed class Ticker : Component
    {
        public readonly List<(string what, long frame, double time)> Calls = new();
        private void Once() => Calls.Add(("Once", Scene.Time.FrameCount, Scene.Time.Time));
        private void Beat() => Calls.Add(("Beat", Scene.Time.FrameCount, Scene.Time.Time));
        public void Other() => Calls.Add(("Other", Scene.Time.FrameCount, Scene.Time.Time));
    }

    private static (HeadlessHost, Ticker) Setup(float frame = Fixtures.Frame)
    {
        var host = Fixtures.Empty(frame);
        var t = host.Scene.CreateObject("Ticker").AddComponent<Ticker>();
        return (host, t);
    }

    /// <summary>
    /// The expected frame is the delay divided by the frame length: 0.5 s at 60 frames a second is
    /// frame 30, so 29 steps must leave the list empty. A delay of 0 still waits for frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0f, 1f / 60f, 1)]
    public void OneShot_FiresInTheFrameWhoseTimeReachesIt_NotAFrameLate(float delay, float frame, int expectedFrame)
    {
        var (host, t) = Setup(frame);
        t.Invoke("Once", delay); // scheduled before frame 1, at time 0
        host.Step(expectedFrame - 1);
        Assert.Empty(t.Calls);
        host.Step();
        Assert.Equal([("Once", (long)expectedFrame)], t.Calls.Select(c => (c.what, c.frame)));
    }

    [Fact]
    public void Repeating_FiresAtFirstThenEveryRate()
    {
        var (host, t) = Setup(0.1f);
        t.InvokeRepeating("Beat", 0.5f, 0.3f);
        host.RunFor(1.5f);
        // First at 0.5 s, then every 0.3 s: 0.8, 1.1 and 1.4 s, which are frames 8, 11 and 14. The
        // next beat, at 1.7 s, lies beyond the 1.5 s run.
        Assert.Equal([5L, 8L, 11L, 14L], t.Calls.Select(c => c.frame));
        Assert.True(t.IsInvoking("Beat"));
    }

    [Fact]
    public void Repeating_InALongFrame_FiresOnceAndKeepsItsBeat()
    {
        var (host, t) = Setup(0.1f);
        t.InvokeRepeating("Beat", 0f, 0.03f);
        host.Step(2);
        // Frame 1 at 0.1 s: the beat at 0 fires once; frame 2 at 0.2 s fires once more (beats 0.12, 0.15, 0.18 dropped).
        Assert.Equal(2, t.Calls.Count);
    }

    [Fact]
    public void CancelByName_StopsOnlyThatMethod_AndSameTimeCallsRunInSchedulingOrder()
    {
        var (host, t) = Setup();
        // Other is scheduled ahead of Once for the same moment, the reverse of their order in
        // Ticker, so the result can only come from scheduling order.
        t.Invoke("Other", 0.1f);
        t.Invoke("Once", 0.1f);
        t.InvokeRepeating("Beat", 0.1f, 0.1f);
        t.CancelInvoke("Beat");
        Assert.False(t.IsInvoking("Beat"));
        Assert.True(t.IsInvoking("Once"));
        host.RunFor(0.5f);
        Assert.Equal(["Other", "Once"], t.Calls.Select(c => c.what));
        Assert.False(t.IsInvoking("Once"));
    }

    [Fact]
    public void CallsLeavingFromAmidTheirComponentsPendingCalls_LeaveTheOthersPending()
    {
        var (host, t) = Setup();
        t.InvokeRepeating("Beat", 0.5f, 0.5f); // the oldest
        t.Invoke("Once", 0.1f);                // between the two: runs first
        t.Invoke("Other", 1f);                 // the newest
        host.RunFor(0.2f);
        // Once has run and left from between its two neighbours; both must still be found by name.
        Assert.Equal([true, false, true], new[] { "Beat", "Once", "Other" }.Select(t.IsInvoking));
        // Now the oldest entry leaves, and the newest must stay pending and still run at 1 s.
        t.CancelInvoke("Beat");
        Assert.Equal([false, false, true], new[] { "Beat", "Once", "Other" }.Select(t.IsInvoking));
        host.RunFor(1f);
        Assert.Equal(["Once", "Other"], t.Calls.Select(c => c.what));
        Assert.False(t.IsInvoking("Other"));
        Assert.Equal(0, host.Scene.Timers.Count);
    }

    [Fact]
    public void UnknownMethodName_FailsAtSchedulingTime_NamingTypeAndMethod()
    {
        var (_, t) = Setup();
        // The name is looked up when Invoke is called, so a misspelt one fails at the caller and
        // not a second later.
        var e = Assert.Throws<ArgumentException>(() => t.Invoke("NoSuchMethod", 1f));
        Assert.Contains("Ticker", e.Message);
        Assert.Contains("NoSuchMethod", e.Message);
    }

    [Fact]
    public void Timers_OutliveHiding_AndEndWithDestruction()
    {
        var (host, t) = Setup();
        t.InvokeRepeating("Beat", 0.1f, 0.1f);
        t.SceneObject.SetActive(false);
        // Long enough for the beats at 0.1, 0.2 and 0.3 s, which run although the object is
        // inactive.
        host.RunFor(0.35f);
        Assert.Equal(3, t.Calls.Count);
        host.Scene.Destroy(t.SceneObject);
        host.RunFor(0.5f);
        Assert.Equal(3, t.Calls.Count);
        Assert.Equal(0, host.Scene.Timers.Count);
    }

    [Fact]
    public void TimeScaleZero_FreezesTimers_WhileDelayedCallsOnRealTimeGoOn()
    {
        var (host, t) = Setup();
        bool delayedRan = false;
        t.Invoke("Once", 0.2f);
        host.Scene.Tweens.DelayedCall(0.2f, () => delayedRan = true);
        // Set after both calls were scheduled, so it has to affect timers that are already
        // pending.
        host.Scene.Time.TimeScale = 0f;
        host.RunFor(1f);
        Assert.True(delayedRan);
        Assert.Empty(t.Calls);
        host.Scene.Time.TimeScale = 1f;
        // No scaled time passed during the paused second, so the full 0.2 s is still to wait and
        // 0.25 s covers it.
        host.RunFor(0.25f);
        Assert.Single(t.Calls);
    }
}

/// <summary>
/// Checks the order of calls that come due together across many components, all writing to one
/// shared journal.
/// </summary>
public class TimerOrderTests
{
    private sealed class Clock : Component
    {
        public List<int> Journal = null!;
        public int Id;
        public void Tick() => Journal.Add(Id);
    }

    /// <summary>Many calls due in one long frame run by due time, ties in scheduling order, however many there are.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(200)]
    public void CallsDueInTheSameFrame_RunByDueTime_ThenSchedulingOrder(int count)
    {
        var host = Fixtures.Empty(0.1f);
        var journal = new List<int>();
        var scheduled = new List<(int id, float due)>();
        var random = new Random(11);
        for (int i = 0; i < count; i++)
        {
            var c = host.Scene.CreateObject("C" + i).AddComponent<Clock>();
            c.Journal = journal;
            c.Id = i;
            // Next leaves out its upper bound, so the due times are 0 to 0.04 s. With 200 calls,
            // about 40 share each one.
            float due = random.Next(0, 5) * 0.01f; // many ties, scheduled out of due order
            c.Invoke(nameof(Clock.Tick), due);
            scheduled.Add((i, due));
        }
        host.Step(); // all fall due within the first 0.1 s frame
        // Ids are given out in scheduling order, so sorting ties by id gives the order in which
        // they were scheduled.
        Assert.Equal(scheduled.OrderBy(x => x.due).ThenBy(x => x.id).Select(x => x.id), journal);
    }
}

/// <summary>
/// Covers changes made to the timers while one of their calls is running, and the reuse of entries
/// that have finished.
/// </summary>
public class TimerChangesWhileRunningTests
{
    private sealed class Juggler : Component
    {
        public readonly List<string> Journal = new();
        public Juggler? Partner;

        public void First()
        {
            Journal.Add("First " + Time.FrameCount);
            Partner?.CancelInvoke(nameof(Second)); // due in this same frame: must not run
            Invoke(nameof(Later), 0f);             // scheduled while timers run: next frame at the earliest
            Invoke(nameof(Dropped), 0f);
            CancelInvoke(nameof(Dropped));         // and taken back before the phase ends
        }

        public void Second() => Journal.Add("Second " + Time.FrameCount);
        public void Later() => Journal.Add("Later " + Time.FrameCount);
        public void Dropped() => Journal.Add("Dropped " + Time.FrameCount);
    }

    [Fact]
    public void CallsScheduledOrCancelledByARunningCall_TakeEffectAsTheyShould()
    {
        var host = Fixtures.Empty(0.1f);
        var a = host.Scene.CreateObject("A").AddComponent<Juggler>();
        var b = host.Scene.CreateObject("B").AddComponent<Juggler>();
        a.Partner = b;
        // Both calls are due at 0.05 s, but First is scheduled ahead, so it runs while its
        // partner's Second is still pending and can cancel it.
        a.Invoke(nameof(Juggler.First), 0.05f);
        b.Invoke(nameof(Juggler.Second), 0.05f);
        host.Step();
        Assert.Equal(["First 1"], a.Journal);
        Assert.True(a.IsInvoking(nameof(Juggler.Later)));
        Assert.False(a.IsInvoking(nameof(Juggler.Dropped)));
        Assert.False(b.IsInvoking(nameof(Juggler.Second)));
        host.RunFor(0.5f);
        // Later was scheduled with no delay during frame 1 and ran in frame 2, not within the same
        // pass.
        Assert.Equal(["First 1", "Later 2"], a.Journal);
        Assert.Empty(b.Journal);
        Assert.Equal(0, host.Scene.Timers.Count);
    }

    [Fact]
    public void AFinishedCallsPooledEntry_ReusedByAnotherComponent_IsNotCancelledByTheFirst()
    {
        var host = Fixtures.Empty(0.1f);
        var a = host.Scene.CreateObject("A").AddComponent<Juggler>();
        var b = host.Scene.CreateObject("B").AddComponent<Juggler>();
        a.Invoke(nameof(Juggler.Second), 0f);
        host.Step(); // runs and frees its entry
        // Due at 0.1 + 0.15 = 0.25 s, so it runs in frame 3, at 0.3 s.
        b.Invoke(nameof(Juggler.Second), 0.15f);
        // Neither form of cancel on the first component may reach an entry that now belongs to the
        // other one, even though the method name is the same.
        a.CancelInvoke(nameof(Juggler.Second));
        a.CancelInvoke();
        host.RunFor(0.3f);
        Assert.Equal(["Second 1"], a.Journal);
        Assert.Equal(["Second 3"], b.Journal);
    }
}
