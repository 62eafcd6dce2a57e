using System.Collections;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Tests.Core;
using GizmoDepot.Engine.Time;

namespace GizmoDepot.Engine.Tests.Time;

/// <summary>Routine states are pooled; these pin what the handles of pooled states may and may not do.</summary>
public class RoutineTests
{
    /// <summary>Runs a body in its late step once, when asked.</summary>
    private sealed class LateStarter : Component
    {
        public Func<IEnumerator>? Next;
        public Routine Begun;

        protected internal override void LateUpdate()
        {
            if (Next == null) return;
            Begun = StartRoutine(Next());
            Next = null;
        }
    }

    /// <summary>
    /// A routine that yields nested routines goes on in the frame the nested one ends, at every level:
    /// ten nested 0.1 s waits in a row end in the same frame as ten plain ones, and so do waits nested
    /// three deep, not a frame later for every return.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(4, 3)]
    public void NestedWaits_EndInTheFrameTheirPlainWaitsDo(int waits, int depth)
    {
        var host = Fixtures.Empty();
        var probe = host.Scene.CreateObject("P").AddComponent<Probe>();
        long nestedEnd = -1, plainEnd = -1;
        probe.StartRoutine(Outer(() => nestedEnd = host.Scene.Time.FrameCount));
        probe.StartRoutine(Plain(() => plainEnd = host.Scene.Time.FrameCount));
        host.RunUntil(() => nestedEnd >= 0 && plainEnd >= 0, 10f);
        Assert.True(plainEnd > 0);
        Assert.Equal(plainEnd, nestedEnd);

        IEnumerator Outer(Action done)
        {
            for (int i = 0; i < waits; i++) yield return Nested(depth);
            done();
        }
        IEnumerator Nested(int level)
        {
            if (level > 1) yield return Nested(level - 1);
            else yield return new WaitForSeconds(0.1f);
        }
        IEnumerator Plain(Action done)
        {
            for (int i = 0; i < waits; i++) yield return new WaitForSeconds(0.1f);
            done();
        }
    }

    [Fact]
    public void AHandleKeptAfterItsRoutineEnded_NeitherStopsNorReadsTheRoutineThatReusesItsState()
    {
        var host = Fixtures.Empty();
        var probe = host.Scene.CreateObject("P").AddComponent<Probe>();
        var first = probe.StartRoutine(Frames(1, null));
        host.Step(2); // it ended, and the runner let go of its state
        Assert.True(first.IsDone);
        int made = host.Scene.Routines.StatesMade;

        int ticks = 0;
        var second = probe.StartRoutine(Frames(100, () => ticks++));
        Assert.Equal(made, host.Scene.Routines.StatesMade); // the same state, given again
        first.Stop();
        probe.StopRoutine(first);
        host.Step(3);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.Equal(4, ticks);
        Assert.NotEqual(first, second);

        second.Stop();
        Assert.True(second.IsDone);
        default(Routine).Stop(); // no routine at all: nothing happens
        Assert.True(default(Routine).IsDone);
    }

    [Fact]
    public void RoutinesComingAndGoing_KeepReusingTheStatesTheyHad()
    {
        var host = Fixtures.Empty();
        var probe = host.Scene.CreateObject("P").AddComponent<Probe>();
        for (int i = 0; i < 3; i++) probe.StartRoutine(Frames(2, null));
        host.Step(4);
        int made = host.Scene.Routines.StatesMade;
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < 3; i++) probe.StartRoutine(Frames(2, null));
            host.Step(4);
        }
        Assert.Equal(made, host.Scene.Routines.StatesMade);
        Assert.Empty(probe.Routines!);
    }

    [Fact]
    public void StoppingTheMiddleOfAComponentsRoutines_KeepsTheOthersListedAndRunning_UntilAllAreStopped()
    {
        var host = Fixtures.Empty();
        var probe = host.Scene.CreateObject("P").AddComponent<Probe>();
        int[] ticks = new int[3];
        var runs = new Routine[3];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            runs[i] = probe.StartRoutine(Frames(100, () => ticks[k]++));
        }
        runs[1].Stop();
        Assert.Equal([runs[0], runs[2]], probe.Routines);
        host.Step(2);
        Assert.Equal([3, 1, 3], ticks);

        runs[2].Stop(); // the newest, then the oldest: the list is empty again, and stays usable
        runs[0].Stop();
        Assert.Empty(probe.Routines);
        var again = probe.StartRoutine(Frames(100, null));
        Assert.Equal([again], probe.Routines);
        probe.StopAllRoutines();
        Assert.True(again.IsDone);
        Assert.Empty(probe.Routines);
    }

    /// <summary>
    /// A routine stopped while it still waits for the end of the frame keeps its state out of the pool
    /// until that wait is cleared: a routine started later in the same frame never gets it, so the
    /// end of the frame never resumes it twice.
    /// </summary>
    [Fact]
    public void ARoutineStoppedWhileWaitingForTheEndOfTheFrame_LendsItsStateToNobodyBeforeThen()
    {
        var host = Fixtures.Empty();
        var starter = host.Scene.CreateObject("P").AddComponent<LateStarter>();
        var waiting = starter.StartRoutine(EndsOfFrames(null));
        host.Step(2); // it waits for the end of the frame across frames
        var resumes = new List<long>();
        waiting.Stop();
        starter.Next = () => EndsOfFrames(() => resumes.Add(host.Scene.Time.FrameCount));
        host.Step(4);
        // Its first step at its start in frame 3, then once at the end of each frame from frame 3 on.
        Assert.Equal([3, 3, 4, 5, 6], resumes);
        Assert.False(starter.Begun.IsDone);
        Assert.True(waiting.IsDone);
    }

    private static IEnumerator Frames(int n, Action? tick)
    {
        for (int i = 0; i < n; i++)
        {
            tick?.Invoke();
            yield return null;
        }
        tick?.Invoke();
    }

    private static IEnumerator EndsOfFrames(Action? tick)
    {
        while (true)
        {
            tick?.Invoke();
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
