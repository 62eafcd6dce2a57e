namespace GizmoDepot.Desktop.Audio;

/// <summary>
/// The store's music: eight bars at 100 beats a minute in C (19.2 s) that loop without a seam. A
/// soft electric piano plays the chords, a round bass the roots, a marimba a small pentatonic tune,
/// and a shaker keeps the off-beats. Notes that ring past the end carry on at the start.
/// </summary>
internal static class MusicLoop
{
    private const int Rate = SoundSynth.SampleRate;
    private const float Beat = 0.6f;
    private const int Bars = 8;
    public const float LoopSeconds = Bars * 4 * Beat;

    // One chord a bar, as MIDI notes around middle C, and the bass root under it.
    private static readonly int[][] Chords =
    [
        [60, 64, 67, 71], // C maj7
        [57, 60, 64, 67], // A m7
        [53, 57, 60, 64], // F maj7
        [55, 59, 62, 64], // G6
        [60, 64, 67, 71], // C maj7
        [52, 55, 59, 62], // E m7
        [53, 57, 60, 64], // F maj7
        [55, 59, 62, 65], // G7
    ];
    private static readonly int[] Roots = [48, 45, 41, 43, 48, 40, 41, 43];

    // The tune: (bar, eighth in the bar, MIDI note), on the C major pentatonic.
    private static readonly (int bar, int eighth, int note)[] Tune =
    [
        (0, 0, 76), (0, 3, 74), (0, 4, 72), (0, 6, 74),
        (1, 0, 72), (1, 2, 69), (1, 5, 67),
        (2, 0, 69), (2, 3, 72), (2, 4, 74), (2, 6, 76),
        (3, 0, 74), (3, 4, 67),
        (4, 0, 76), (4, 3, 79), (4, 4, 76), (4, 6, 74),
        (5, 0, 71), (5, 2, 74), (5, 5, 76),
        (6, 0, 72), (6, 3, 74), (6, 4, 76), (6, 6, 79),
        (7, 0, 74), (7, 2, 72), (7, 4, 74),
    ];

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Loop()
    {
        var b = new float[(int)(LoopSeconds * Rate)];
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * Beat;
            foreach (var note in Chords[bar])
            {
                // Piano: the chord on the bar's first beat, a softer one on the third.
                Voice(b, t0, 2.4f, Hz(note), 0.16f, attack: 0.012f, decay: 0.9f, h2: 0.25f, h3: 0.06f, h4: 0f);
                Voice(b, t0 + 2 * Beat, 1.4f, Hz(note), 0.09f, attack: 0.012f, decay: 0.6f, h2: 0.25f, h3: 0.06f, h4: 0f);
            }
            // Bass on one and on the "and" of three.
            Voice(b, t0, 1.2f, Hz(Roots[bar]), 0.34f, attack: 0.006f, decay: 0.4f, h2: 0.35f, h3: 0.1f, h4: 0f);
            Voice(b, t0 + 2.5f * Beat, 0.8f, Hz(Roots[bar]), 0.22f, attack: 0.006f, decay: 0.3f, h2: 0.35f, h3: 0.1f, h4: 0f);
            // Shaker on every off-beat eighth.
            for (int e = 1; e < 8; e += 2)
                SoundSynth.Noise(b, t0 + e * Beat / 2f, 0.05f, 0.05f, 6000f, 9000f, seed: bar * 8 + e, wrap: true);
        }
        foreach (var (bar, eighth, note) in Tune)
            Voice(b, bar * 4 * Beat + eighth * Beat / 2f, 0.9f, Hz(note), 0.14f, attack: 0.003f, decay: 0.22f, h2: 0f, h3: 0f, h4: 0.12f);
        return SoundSynth.Finish(b, SoundSynth.MusicPeak, fadeEnds: false);
    }

    /// <summary>
    /// One note: a sine and some of its 2nd, 3rd and 4th harmonics, from a rotating phasor (no sine
    /// call per sample), an attack, an exponential decay, and a short release at its end. Wraps round
    /// the end of the loop.
    /// </summary>
    private static void Voice(float[] b, float start, float length, float freq, float amp, float attack, float decay, float h2, float h3, float h4)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        int attackSamples = Math.Max(1, (int)(attack * Rate));
        int release = (int)(0.02f * Rate);
        double w = 2 * Math.PI * freq / Rate;
        double cw = Math.Cos(w), sw = Math.Sin(w);
        double c = 1, s = 0;
        float fall = MathF.Exp(-1f / (decay * Rate));
        float env = 1f;
        for (int i = 0; i < n; i++)
        {
            float a = i < attackSamples ? (float)i / attackSamples : 1f;
            float r = n - i < release ? (float)(n - i) / release : 1f;
            float sin1 = (float)s, cos1 = (float)c;
            float sin2 = 2f * sin1 * cos1, cos2 = cos1 * cos1 - sin1 * sin1;
            float sin3 = sin1 * (3f - 4f * sin1 * sin1);
            float sin4 = 2f * sin2 * cos2;
            b[(s0 + i) % b.Length] += amp * env * a * r * (sin1 + h2 * sin2 + h3 * sin3 + h4 * sin4);
            env *= fall;
            double nc = c * cw - s * sw;
            s = s * cw + c * sw;
            c = nc;
            if ((i & 1023) == 0)
            {
                // Keep the phasor on the unit circle against rounding.
                double len = Math.Sqrt(c * c + s * s);
                c /= len;
                s /= len;
            }
        }
    }
}
