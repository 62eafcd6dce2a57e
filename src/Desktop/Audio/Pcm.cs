/*
 * Turns float samples into 16-bit integers and can wrap those in a 44-byte WAV header; effects use
 * the integers directly, while music goes through both steps.
 */
using System.Buffers.Binary;

namespace GizmoDepot.Desktop.Audio;

/// <summary>Samples as 16-bit PCM, and as a WAV file in memory (for the music stream).</summary>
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

    /// <summary>A mono 16-bit WAV file of <paramref name="pcm"/>.</summary>
    public static byte[] WaveFile(short[] pcm, int sampleRate)
    {
        int data = pcm.Length * 2;
        var file = new byte[44 + data];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts the bytes after this field: the 44-byte header less its first 8, plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, then bytes per frame and bits per sample; these must agree with the
        // channel count, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return file;
    }
}
