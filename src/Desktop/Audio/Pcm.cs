namespace GizmoDepot.Desktop.Audio;

/// <summary>Samples as 16-bit PCM, as raylib plays them.</summary>
internal static class Pcm
{
    public static short[] From(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Clamping before the cast makes an overshoot flatten instead of wrapping to the opposite
        // sign: 1.5 gives 32767, -1 gives -32767.
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
