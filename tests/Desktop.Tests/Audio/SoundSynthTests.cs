/*
 * Makes every sound the store lists and measures the samples themselves: length, peak, loudness,
 * centre and ends. Music and effects part ways where it matters, since a loop must join its own
 * end while an effect must start and stop at silence. The remaining tests cover an unknown sound
 * and the conversion to 16-bit samples.
 */
using GizmoDepot.Desktop.Audio;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Game;

namespace GizmoDepot.Desktop.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Names stand in for the sounds, so each gets a test case of its own; the test looks the sound
    /// up again and fails if two share a name.
    /// </summary>
    public static readonly TheoryData<string> Every = new(Sounds.All.Select(s => s.Name));

    /// <summary>What the window makes at start, one sound at a time: something to hear, never clipped, never a click at either end.</summary>
    [Theory]
    [MemberData(nameof(Every))]
    public void EverySoundOfTheStore_IsMadeAtStart_AudibleUnclippedAndSilentAtItsEnds(string name)
    {
        var id = Sounds.All.Single(s => s.Name == name);
        var samples = SoundSynth.Make(id);
        Assert.NotNull(samples);
        bool music = SoundSynth.IsMusic(id);
        float seconds = samples!.Length / (float)SoundSynth.SampleRate;
        if (music) Assert.Equal(MusicLoop.LoopSeconds, seconds, 2);
        else Assert.InRange(seconds, 0.03f, 1f);

        Assert.All(samples, x => Assert.True(float.IsFinite(x)));
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, music ? SoundSynth.MusicPeak + 1e-4f : SoundSynth.Peak + 1e-4f);
        // Squared as doubles, so that a long loop's sum doesn't lose its small terms.
        double rms = Math.Sqrt(samples.Average(x => (double)x * x));
        Assert.True(rms > 0.02, $"{name} is too faint to hear: rms {rms:0.000}");
        Assert.True(Math.Abs(samples.Average()) < 0.01, $"{name} is off centre");
        if (music)
        {
            // The loop joins itself: its last sample leads into its first.
            Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.05f, $"the loop's seam jumps {samples[^1]} → {samples[0]}");
        }
        else
        {
            Assert.InRange(MathF.Abs(samples[0]), 0f, 1e-3f);
            Assert.InRange(MathF.Abs(samples[^1]), 0f, 1e-3f);
        }
        // The same sound every time.
        Assert.Equal(samples, SoundSynth.Make(id));
    }

    [Fact]
    public void AStoreSoundWithoutARecipe_IsNone()
    {
        Assert.Null(SoundSynth.Make(new SoundId("no-such-sound")));
        Assert.Equal(Sounds.All.Count, Sounds.All.Distinct().Count());
    }

    [Fact]
    public void Samples_Become16BitPcm_ClippedAtFullScale()
    {
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, -1 gives -32767, and
        // 2 is held at 32767.
        var pcm = Pcm.From([0f, 0.5f, -1f, 2f]);
        Assert.Equal([0, 16384, -32767, 32767], pcm.Select(x => (int)x));
    }
}
