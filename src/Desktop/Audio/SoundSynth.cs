using GizmoDepot.Engine.Audio;
using GizmoDepot.Game;

namespace GizmoDepot.Desktop.Audio;

/// <summary>
/// Makes every sound of the store at start, from a few voices: a plucked tone that glides, a small
/// bell, and filtered noise. Nothing is read from disk, so every sound is the game's own. The same
/// call always gives the same samples (mono, <see cref="SampleRate"/>, peaks at most
/// <see cref="Peak"/>, silent at both ends so nothing clicks).
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of any effect; the music sits lower, under the effects.</summary>
    public const float Peak = 0.85f;
    public const float MusicPeak = 0.45f;

    private static readonly Dictionary<SoundId, Func<float[]>> Recipes = new()
    {
        [Sounds.Take] = Take,
        [Sounds.Put] = Put,
        [Sounds.CashPickup] = CashPickup,
        [Sounds.PayTick] = PayTick,
        [Sounds.Purchase] = Purchase,
        [Sounds.CustomerPays] = Register,
        [Sounds.RepairDone] = RepairDone,
        [Sounds.Door] = Door,
        [Sounds.Music] = MusicLoop.Loop,
    };

    /// <summary>Whether <paramref name="sound"/> is the loop (streamed) rather than an effect.</summary>
    public static bool IsMusic(SoundId sound) => sound == Sounds.Music;

    /// <summary>The samples of one sound, or null for a name the store does not have.</summary>
    public static float[]? Make(SoundId sound) => Recipes.TryGetValue(sound, out var recipe) ? recipe() : null;

    /// <summary>
    /// Every sound of the store, made on a worker thread (about a tenth of a second, mostly the
    /// music), so the window opens meanwhile. Pure arithmetic: nothing here touches raylib.
    /// </summary>
    public static Task<Dictionary<SoundId, float[]>> MakeAllInBackground() =>
        Task.Run(() => Sounds.All.ToDictionary(id => id, id => Make(id) ?? throw new InvalidOperationException($"no sound is made for '{id}'")));

    // ==== the effects ===========================================================================

    /// <summary>A soft rising pop, like an item lifted off a pile.</summary>
    private static float[] Take()
    {
        var b = Buffer(0.12f);
        Pluck(b, 0f, 0.11f, 440f, 900f, 0.05f, 0.7f, decay: 0.028f, second: 0.15f);
        return Finish(b, Peak * 0.75f);
    }

    /// <summary>A short falling knock with a touch of click: an item set on a shelf.</summary>
    private static float[] Put()
    {
        var b = Buffer(0.12f);
        Pluck(b, 0f, 0.1f, 640f, 300f, 0.06f, 0.7f, decay: 0.022f, second: 0.25f);
        Noise(b, 0f, 0.012f, 0.25f, 2500f, 2500f, seed: 11);
        return Finish(b, Peak * 0.7f);
    }

    /// <summary>Two bright coin rings, one after the other.</summary>
    private static float[] CashPickup()
    {
        var b = Buffer(0.45f);
        Bell(b, 0f, 0.3f, 1975.5f, 0.8f, decay: 0.09f);
        Bell(b, 0.07f, 0.35f, 2637f, 0.7f, decay: 0.11f);
        return Finish(b, Peak * 0.7f);
    }

    /// <summary>A tiny coin tick, short enough to repeat quickly while money is paid in.</summary>
    private static float[] PayTick()
    {
        var b = Buffer(0.05f);
        Bell(b, 0f, 0.045f, 2349.3f, 0.6f, decay: 0.012f);
        return Finish(b, Peak * 0.45f);
    }

    /// <summary>A rising four-note arpeggio that rings out: something new is yours.</summary>
    private static float[] Purchase()
    {
        var b = Buffer(0.95f);
        float[] notes = [523.25f, 659.26f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Pluck(b, i * 0.075f, last ? 0.7f : 0.3f, notes[i], notes[i], 0f, 0.6f, decay: last ? 0.22f : 0.12f, second: 0.3f);
            Bell(b, i * 0.075f, last ? 0.6f : 0.25f, notes[i] * 2f, 0.18f, decay: last ? 0.16f : 0.08f);
        }
        return Finish(b, Peak * 0.8f);
    }

    /// <summary>The register: the drawer's short rattle, then a two-bell chime.</summary>
    private static float[] Register()
    {
        var b = Buffer(0.7f);
        Noise(b, 0f, 0.045f, 0.35f, 1800f, 4000f, seed: 5);
        Bell(b, 0.05f, 0.6f, 1318.5f, 0.6f, decay: 0.2f);
        Bell(b, 0.05f, 0.6f, 1661.2f, 0.45f, decay: 0.2f);
        return Finish(b, Peak * 0.75f);
    }

    /// <summary>A gentle rising "ding-dong": the repaired phone is ready.</summary>
    private static float[] RepairDone()
    {
        var b = Buffer(0.9f);
        Pluck(b, 0f, 0.45f, 783.99f, 783.99f, 0f, 0.6f, decay: 0.16f, second: 0.2f);
        Pluck(b, 0.14f, 0.7f, 1046.5f, 1046.5f, 0f, 0.65f, decay: 0.24f, second: 0.2f);
        Bell(b, 0.14f, 0.5f, 2093f, 0.12f, decay: 0.12f);
        return Finish(b, Peak * 0.75f);
    }

    /// <summary>A soft whoosh of air as the sliding door opens: noise that swells and brightens, then fades.</summary>
    private static float[] Door()
    {
        var b = Buffer(0.5f);
        int n = b.Length;
        var noise = new Random(23);
        float low = 0f, band = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Swell for the first quarter, fade after it; the filter opens with the swell.
            float env = t < 0.25f ? t / 0.25f : MathF.Pow(1f - (t - 0.25f) / 0.75f, 1.6f);
            float cutoff = 250f + 1400f * env;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float white = (float)(noise.NextDouble() * 2.0 - 1.0);
            low += (white - low) * a;
            band += (low - band) * a;
            b[i] += (low - band * 0.6f) * env;
        }
        return Finish(b, Peak * 0.4f);
    }

    // ==== voices ================================================================================

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// A plucked tone: a sine (with some of its octave) gliding from <paramref name="from"/> to
    /// <paramref name="to"/> over <paramref name="glide"/> seconds, a 3 ms attack, then an
    /// exponential decay with time constant <paramref name="decay"/>. Written from a recurrence, so a
    /// long note costs a few multiplications a sample.
    /// </summary>
    internal static void Pluck(float[] b, float start, float length, float from, float to, float glide, float amp, float decay, float second, bool wrap = false)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0, phase2 = 0;
        float fall = MathF.Exp(-1f / (decay * SampleRate));
        float env = 1f;
        int attack = (int)(0.003f * SampleRate);
        int glideSamples = Math.Max(1, (int)(glide * SampleRate));
        for (int i = 0; i < n; i++)
        {
            int at = s0 + i;
            if (at >= b.Length)
            {
                if (!wrap) break;
                at %= b.Length;
            }
            float f = i < glideSamples && glide > 0f ? from * MathF.Pow(to / from, (float)i / glideSamples) : to;
            phase += 2 * Math.PI * f / SampleRate;
            phase2 += 4 * Math.PI * f / SampleRate;
            float a = i < attack ? (float)i / attack : 1f;
            // The tail is cut in the last 5 ms, so a note that is cut short never clicks.
            float tail = n - i < 220 ? (n - i) / 220f : 1f;
            b[at] += amp * env * a * tail * (float)(Math.Sin(phase) + second * Math.Sin(phase2));
            env *= fall;
        }
    }

    /// <summary>A small bell: a sine with two inharmonic partials that die faster than it does.</summary>
    internal static void Bell(float[] b, float start, float length, float freq, float amp, float decay, bool wrap = false)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float fall = MathF.Exp(-1f / (decay * SampleRate));
        float fall2 = MathF.Exp(-2.2f / (decay * SampleRate));
        float env = 1f, env2 = 1f;
        int attack = (int)(0.002f * SampleRate);
        double w = 2 * Math.PI * freq / SampleRate;
        for (int i = 0; i < n; i++)
        {
            int at = s0 + i;
            if (at >= b.Length)
            {
                if (!wrap) break;
                at %= b.Length;
            }
            float a = i < attack ? (float)i / attack : 1f;
            float tail = n - i < 220 ? (n - i) / 220f : 1f;
            double x = w * i;
            b[at] += amp * a * tail * (env * (float)Math.Sin(x) + env2 * (0.35f * (float)Math.Sin(x * 2.76) + 0.15f * (float)Math.Sin(x * 5.4)));
            env *= fall;
            env2 *= fall2;
        }
    }

    /// <summary>A burst of noise through a low-pass whose cutoff moves from <paramref name="fromHz"/> to <paramref name="toHz"/>, fading out.</summary>
    internal static void Noise(float[] b, float start, float length, float amp, float fromHz, float toHz, int seed, bool wrap = false)
    {
        int s0 = (int)(start * SampleRate), n = Math.Max(1, (int)(length * SampleRate));
        var random = new Random(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            int at = s0 + i;
            if (at >= b.Length)
            {
                if (!wrap) break;
                at %= b.Length;
            }
            float t = (float)i / n;
            float cutoff = fromHz + (toHz - fromHz) * t;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += ((float)(random.NextDouble() * 2.0 - 1.0) - low) * a;
            b[at] += amp * (1f - t) * (1f - t) * low;
        }
    }

    /// <summary>Scales to <paramref name="peak"/> and fades both ends over a few milliseconds.</summary>
    internal static float[] Finish(float[] b, float peak, bool fadeEnds = true)
    {
        float max = 0f;
        foreach (var x in b) max = MathF.Max(max, MathF.Abs(x));
        float k = max > 0f ? peak / max : 0f;
        int fade = fadeEnds ? Math.Min(b.Length / 2, (int)(0.004f * SampleRate)) : 0;
        for (int i = 0; i < b.Length; i++)
        {
            float edge = 1f;
            if (i < fade) edge = (float)i / fade;
            else if (b.Length - 1 - i < fade) edge = (float)(b.Length - 1 - i) / fade;
            b[i] *= k * edge;
        }
        return b;
    }
}
