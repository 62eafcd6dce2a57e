/*
 * Fixes the order of work inside one scene step, and the clock and random rules that game code
 * builds on. A probe component schedules work for the different phases from a single Update, and a
 * settings store writes its commits into the same journal, so the journal's order is the order of
 * execution. The remaining tests step a scene to check routines, frame-time clamping and time
 * scaling, or draw from seeded generators directly.
 */
using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Time;

namespace GizmoDepot.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Puts one entry in every phase of the same frame and records the order they ran in.</summary>
    private sealed class PhaseProbe : Component
    {
        /// <summary>
        /// Also handed to JournalPrefs. The test keeps its reference to the probe, so the list
        /// stays readable after the object is destroyed.
        /// </summary>
        public readonly List<string> Journal = new();
        /// <summary>
        /// One-shot switch: Update clears it, so the work is scheduled in one chosen frame only.
        /// </summary>
        public bool Armed;

        protected internal override void Update()
        {
            if (!Armed) return;
            Armed = false;
            Journal.Add("Update");
            // Found by name, so Timer has no direct caller. With a delay of 0 it is due in this
            // same frame.
            Invoke(nameof(Timer), 0f);
            StartRoutine(Resume());
            StartRoutine(EndOfFrame());
            // A duration of 0 lets the tween complete in this frame's tween phase.
            Scene.Tweens.Move(Transform, Vector3.One, 0f).OnComplete(() => Journal.Add("Tween"));
            // Destruction is deferred to the end of the frame: the timer, LateUpdate and
            // end-of-frame entries must still appear before OnDestroy runs.
            Scene.Destroy(SceneObject);
        }

        private void Timer() => Journal.Add("Timer");

        private IEnumerator Resume()
        {
            // Waits for the next frame, by which time the object is destroyed, so the entry below
            // must never be written.
            yield return null;
            Journal.Add("Routine");
        }

        private IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("EndOfFrame");
        }

        protected internal override void LateUpdate()
        {
            // The count check keeps frames before arming out of the journal, and the Contains
            // check limits it to one entry.
            if (Journal.Count > 0 && !Journal.Contains("LateUpdate")) Journal.Add("LateUpdate");
        }

        protected internal override void OnDestroy()
        {
            Journal.Add("Destroy");
            // A change made as late as the destroy phase still belongs to this frame's commit.
            Scene.Prefs.SetInt("destroyed", 1);
        }
    }

    /// <summary>Saved values that note each commit of changes in the journal.</summary>
    private sealed class JournalPrefs(List<string> journal) : IPrefs
    {
        private readonly MemoryPrefs _values = new();
        /// <summary>
        /// Counts SetInt calls since the last commit, not distinct keys.
        /// </summary>
        private int _pending;

        public int GetInt(string key, int defaultValue) => _values.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            _values.SetInt(key, value);
            _pending++;
        }

        public void CommitFrame()
        {
            // Commits with nothing pending stay silent, so only a frame that wrote something shows
            // up.
            if (_pending > 0) journal.Add($"Save {_pending}");
            _pending = 0;
        }
    }

    [Fact]
    public void OneFrame_RunsItsPhasesInTheDocumentedOrder()
    {
        PhaseProbe probe = null!;
        var host = Fixtures.Host(s => probe = s.CreateObject("Probe").AddComponent<PhaseProbe>());
        // Runs one frame unarmed and with the scene's initial settings store, so start-up work
        // leaves nothing in the journal.
        host.Step();
        host.Scene.Prefs = new JournalPrefs(probe.Journal);
        probe.Armed = true;
        host.Step(); // frame N: update schedules work for the later phases of frames N and N+1
        Assert.Equal(["Update", "Timer", "Tween", "LateUpdate", "EndOfFrame", "Destroy", "Save 1"], probe.Journal);
        host.Step(); // the object is gone: its next-frame routine never resumes
        Assert.DoesNotContain("Routine", probe.Journal);
    }

    [Fact]
    public void RoutineYieldingNull_ResumesInTheNextFrameAfterTimers()
    {
        var journal = new List<string>();
        var host = Fixtures.Empty();
        var probe = host.Scene.CreateObject("P").AddComponent<Probe>();
        host.Step();
        probe.StartRoutine(Body());
        // StartRoutine runs the body up to its first yield at once, before another step.
        Assert.Equal(["start"], journal);
        host.Step();
        Assert.Equal(["start", "resumed at frame 2"], journal);

        IEnumerator Body()
        {
            journal.Add("start");
            yield return null;
            journal.Add($"resumed at frame {host.Scene.Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.5f, 0.1f)] // a stall is cut to the maximum frame time
    [InlineData(-1f, 0f)]
    public void Clock_ClampsTheFrameTimeAfterAStall(float real, float expected)
    {
        var scene = new Scene();
        scene.Step(real);
        Assert.Equal(expected, scene.Time.UnscaledDeltaTime, 5);
        Assert.Equal(expected, scene.Time.DeltaTime, 5);
        // The frame counts even when a negative time was cut to 0.
        Assert.Equal(1, scene.Time.FrameCount);
    }

    [Fact]
    public void TimeScale_ScalesGameTimeButNotRealTime()
    {
        var scene = new Scene();
        scene.Time.TimeScale = 0.5f;
        scene.Step(0.02f);
        Assert.Equal(0.01f, scene.Time.DeltaTime, 6);
        Assert.Equal(0.02f, scene.Time.UnscaledDeltaTime, 6);
        // After a single step the totals equal the deltas: 0.02 s of real time at scale 0.5 gives
        // 0.01 s of game time.
        Assert.Equal(0.01, scene.Time.Time, 6);
        Assert.Equal(0.02, scene.Time.RealTime, 6);
    }

    [Fact]
    public void Random_IsReproducibleForASeed_AndKeepsItsRanges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seqA = Enumerable.Range(0, 200).Select(_ => a.Range(0, 3)).ToList();
        Assert.Equal(seqA, Enumerable.Range(0, 200).Select(_ => b.Range(0, 3)));
        // The upper bound of an integer range is exclusive: Range(0, 3) gives 0, 1 and 2.
        Assert.Equal([0, 1, 2], seqA.Distinct().Order());
        Assert.All(Enumerable.Range(0, 500).Select(_ => a.Range(-1.5f, 2f)), f => Assert.InRange(f, -1.5f, 2f));
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(4, a.Range(4, 4));
    }
}
