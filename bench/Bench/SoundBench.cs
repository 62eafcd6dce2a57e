using System.Diagnostics;
using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Audio;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game;

namespace GizmoDepot.Bench;

/// <summary>
/// What sound costs: the bytes a frame allocates while the store plays itself, with its sounds
/// going to an output and, side by side on the same seeded run, with sound off (nothing reaches an
/// output); the raylib output's own per-frame work where there is an audio device; and the time
/// taken to make every sound at start.
/// </summary>
public sealed class SoundBench : IBench
{
    public string Name => "sound";
    public string Description => "allocation per frame with the store's sounds on and off; raylib output per frame; making the sounds at start";

    /// <summary>Counts what it is asked to play and keeps nothing: the output's own cost is none.</summary>
    private sealed class CountingOutput : ISoundOutput
    {
        public int Effects, MusicCalls;
        public void Play(SoundId sound, float volume, float pan) => Effects++;
        public void SetMusic(SoundId? music, float volume) => MusicCalls++;
    }

    private static (double bytesPerFrame, double msPerFrame, int effects) Play(bool soundOn, int frames)
    {
        var (scene, _) = StoreScene.Create(new MemoryPrefs(), seed: 9, autopilot: true);
        var output = new CountingOutput();
        scene.Audio.Output = output;
        scene.Audio.SoundOn = soundOn;
        const float dt = 1f / 60f;
        for (int i = 0; i < 3600; i++) scene.Step(dt); // a minute of play: the store is busy, pools grown
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int effectsBefore = output.Effects;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) scene.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return ((double)bytes / frames, sw.Elapsed.TotalMilliseconds / frames, output.Effects - effectsBefore);
    }

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 3600;
        var on = new List<(double bytes, double ms, int effects)>();
        var off = new List<(double bytes, double ms, int effects)>();
        for (int round = 0; round < 3; round++)
        {
            on.Add(Play(soundOn: true, frames));
            off.Add(Play(soundOn: false, frames));
        }
        foreach (var (label, runs) in new[] { ("sound on ", on), ("sound off", off) })
            Console.WriteLine($"store playing itself, {label}: {runs.Min(r => r.bytes),8:F1} bytes/frame (runs: {string.Join(", ", runs.Select(r => r.bytes.ToString("F1")))}), " +
                              $"{runs.Min(r => r.ms):F4} ms/frame best, {runs[0].effects} effects played in {frames} frames");
        Console.WriteLine($"sound's own share: {on.Min(r => r.bytes) - off.Min(r => r.bytes):F1} bytes/frame (goal: none)");

        // The device's side: effects and the music stream, as the window plays them.
        var log = new Log();
        log.StartCapture();
        using (var device = RaylibSoundOutput.Open(log, SoundSynth.MakeAllInBackground()))
        {
            if (device == null) Console.WriteLine($"raylib output: not measured here ({string.Join("; ", log.CapturedTexts())})");
            else
            {
                device.SetMusic(Sounds.Music, 0.5f);
                for (int i = 0; i < 120; i++) { device.Update(); device.Play(Sounds.Take, 0.8f, 0f); }
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 600; i++)
                {
                    device.Update();
                    if (i % 10 == 0) device.Play(Sounds.Put, 0.8f, 0.3f);
                }
                Console.WriteLine($"raylib output: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:F1} bytes/frame over 600 frames (music streaming, an effect every 10 frames)");
            }
        }

        var times = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            foreach (var id in Sounds.All) _ = SoundSynth.Make(id);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"making every sound ({Sounds.All.Count}, the music loop {MusicLoop.LoopSeconds:F1} s): best {times.Min():F1} ms, first {times[0]:F1} ms (JIT included)");
    }
}
