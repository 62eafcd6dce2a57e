using System.Diagnostics;
using System.Globalization;

namespace GizmoDepot.Bench;

/// <summary>
/// Times whole window frames the same way in the game's window and in the floor program (this
/// file is compiled into both): wall time of each frame, and the process's CPU time over all of
/// them, software renderer threads included, and the managed bytes the frames allocated on the
/// calling thread, with how many of the frames allocated at all (a store that is being played
/// builds a customer's model when one walks in: those frames are not steady ones). Prints and
/// reads the one line of figures a child process reports.
/// </summary>
internal readonly record struct FrameFigures(double MedianMs, double MeanMs, double CpuMs, double BytesPerFrame, double FirstFrameSeconds, string Scene, double AllocatingFrames = double.NaN)
{
    /// <summary>Seconds from this process's start until now.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>Runs <paramref name="frames"/> frames and times them.</summary>
    public static FrameFigures Measure(Action frame, int frames, double firstFrameSeconds, Func<string>? scene = null)
    {
        var times = new double[Math.Max(1, frames)];
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (GC.GetAllocatedBytesForCurrentThread() != b0) allocating++;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        Array.Sort(times, 0, frames);
        int n = Math.Max(1, frames);
        return new FrameFigures(frames > 0 ? times[frames / 2] : 0, wall / n, cpu / n, bytes / (double)n, firstFrameSeconds, scene?.Invoke() ?? "", allocating);
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"first_frame_s={FirstFrameSeconds:0.000} median_ms={MedianMs:0.000} mean_ms={MeanMs:0.000} cpu_ms={CpuMs:0.000} bytes={BytesPerFrame:0.0} alloc_frames={AllocatingFrames:0} scene={Scene}");

    public static FrameFigures Parse(string line)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        int sceneAt = line.IndexOf(" scene=", StringComparison.Ordinal);
        string head = sceneAt >= 0 ? line[..sceneAt] : line;
        foreach (var pair in head.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0) values[pair[..eq]] = pair[(eq + 1)..];
        }
        double Get(string key) => values.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : double.NaN;
        return new FrameFigures(Get("median_ms"), Get("mean_ms"), Get("cpu_ms"), Get("bytes"), Get("first_frame_s"), sceneAt >= 0 ? line[(sceneAt + 7)..] : "", Get("alloc_frames"));
    }
}
