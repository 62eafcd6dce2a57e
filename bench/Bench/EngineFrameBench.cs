/*
 * Measures what one frame of a scene costs as its component count grows, and sets that growth
 * beside the machine's own. Run takes seven rounds over three sizes; each Measure call builds a
 * new scene through BuildScene, warms it up and then steps it by hand on a fixed 1/60 s.
 * MeasureBareLoop times plain virtual calls at two of those sizes, so growth due to memory can be
 * told from growth due to the engine. The scenes share the static Busy.Parts, which has to be set
 * before the first one is built because components read it as they start.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Tweening;

namespace GizmoDepot.Bench;

/// <summary>
/// Frame cost of the engine core: N components, each with a per-frame step, a repeating timer,
/// a running routine and a running tween. Reports time per frame, growth from 1,000 to 10,000 and
/// bytes allocated per steady frame.
/// </summary>
public sealed class EngineFrameBench : IBench
{
    public string Name => "engine";
    public string Description => "frame cost of N components (step + timer + routine + tween), allocations per frame";

    private sealed class Busy : Component
    {
        public int Steps, Beats, Resumes;
        private Vector3 _drift;

        /// <summary>
        /// Letters choose the load: t the timer, r the routine, w the tween. Update runs whatever
        /// the string holds, so "u" alone measures the bare step and "ut" adds the timer.
        /// </summary>
        public static string Parts = "utrw";

        protected internal override void Start()
        {
            if (Parts.Contains('t')) InvokeRepeating(nameof(Beat), 0.01f, 0.05f);
            if (Parts.Contains('r')) StartRoutine(Loop());
            // The tween must outlast the measurement: the longest run, 300 + 2,000 frames at 1/60
            // s, covers about 38 s of its 1,000,000.
            if (Parts.Contains('w')) Transform.TweenMove(new Vector3(100, 0, 100), 1_000_000f).SetEase(Ease.Linear);
        }

        protected internal override void Update()
        {
            Steps++;
            _drift.X += Time.DeltaTime;
        }

        private void Beat() => Beats++;

        private IEnumerator Loop()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    public static Scene BuildScene(int n)
    {
        var scene = new Scene("bench", seed: 1);
        scene.Build(() =>
        {
            for (int i = 0; i < n; i++) scene.CreateObject("Busy " + i).AddComponent<Busy>();
        });
        scene.Load();
        return scene;
    }

    public static (double msPerFrame, double bytesPerFrame) Measure(int n, int frames)
    {
        var scene = BuildScene(n);
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) scene.Step(dt); // warm-up: JIT, pools, first frames
        // Clears the garbage of building and warm-up, so that collecting it does not fall into the
        // timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread's allocations only. The stopwatch is created after this reading, but
        // over 400 frames or more it adds only a fraction of a byte to each.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) scene.Step(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / frames, (double)allocated / frames);
    }

    // The machine's own growth: a bare loop calling one virtual method on N separately allocated
    // objects about as far apart in memory as a scene's components are.
    private abstract class Bare { public abstract void Step(); }
    private sealed class BareStep : Bare
    {
        public int Steps;
        private readonly byte[] _spacing = new byte[300];
        /// <summary>
        /// Adds 1 on each call, as the length is 300; asking for it makes the call read the array's
        /// memory too.
        /// </summary>
        public override void Step() => Steps += _spacing.Length > 0 ? 1 : 0;
    }

    private static double MeasureBareLoop(int n)
    {
        var list = new List<Bare>(n);
        for (int i = 0; i < n; i++) list.Add(new BareStep());
        // Both sizes make 20 million calls: 10,000 x 2,000 and 1,000 x 20,000.
        int frames = n >= 10_000 ? 2_000 : 20_000;
        for (int f = 0; f < 200; f++) foreach (var b in list) b.Step();
        GC.Collect();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < list.Count; i++) list[i].Step();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    public void Run(string[] args)
    {
        if (args.Length > 0) Busy.Parts = args[0];
        var results = new Dictionary<int, (double ms, double bytes)>();
        // Interleave rounds so machine noise hits every size alike; keep the best round of each.
        for (int round = 0; round < 7; round++)
        {
            foreach (var n in new[] { 100, 1_000, 10_000 })
            {
                var r = Measure(n, n >= 10_000 ? 400 : 2_000);
                // The bytes kept are those of the fastest round, not the lowest seen.
                if (!results.TryGetValue(n, out var best) || r.msPerFrame < best.ms) results[n] = (r.msPerFrame, r.bytesPerFrame);
            }
        }
        foreach (var (n, (ms, bytes)) in results.OrderBy(kv => kv.Key))
            Console.WriteLine($"N = {n,6}: {ms,8:F4} ms/frame ({ms / 16.7 * 100,6:F2}% of 16.7 ms), {bytes,6:F0} bytes allocated/frame");
        // Purely linear cost gives 10, so the goal of 11 leaves a tenth for cache effects and
        // noise.
        double ratio = results[10_000].ms / results[1_000].ms;
        double bare1 = double.MaxValue, bare10 = double.MaxValue;
        for (int round = 0; round < 7; round++)
        {
            bare1 = Math.Min(bare1, MeasureBareLoop(1_000));
            bare10 = Math.Min(bare10, MeasureBareLoop(10_000));
        }
        Console.WriteLine($"bare loop (one virtual call on each of N objects): 1,000 {bare1 * 1000:F2} us, 10,000 {bare10 * 1000:F2} us, growth x{bare10 / bare1:F2}");
        Console.WriteLine($"growth 1,000 -> 10,000: x{ratio:F2} (goal <= 11); 1,000 components: {results[1_000].ms:F4} ms (goal <= 0.5 ms); allocation goal 0 bytes/frame");
    }
}
