namespace GizmoDepot.Desktop.Audio;

/// <summary>
/// An audio stream as raylib keeps one: two halves of <see cref="HalfFrames"/> frames, the device
/// playing one while the game fills the other. A half that is still empty when the device comes to
/// it plays as silence, a gap in the sound.
/// </summary>
internal interface IStreamHalves
{
    int HalfFrames { get; }

    /// <summary>Whether a half has been played and waits to be filled again.</summary>
    bool WantsHalf { get; }

    /// <summary>Fills the half that waits with exactly <see cref="HalfFrames"/> frames.</summary>
    void Write(ReadOnlySpan<short> half);
}

/// <summary>
/// Plays a loop of mono 16-bit samples through a stream without a seam: each half the stream asks
/// for is filled whole, carrying on across the loop's end from its start. Allocates nothing once
/// the first half is made.
/// <para>
/// Only the game's frames fill the stream (raylib's streams are filled by the caller), so the halves
/// are sized for a slow frame: <see cref="HalfFrames"/> at 44.1 kHz is 93 ms, and a half played
/// out leaves that long before the other runs dry. A frame of 50 ms (a stall while a window is
/// resized, a collection, the software renderer's busiest frames) then never starves it. With
/// raylib's own size, a thirtieth of a second, a minute of recorded play had five gaps of 1 to 4 ms
/// (tools/audio-gaps.sh); with this one, none. Queuing further ahead costs nothing a player hears:
/// raylib applies the music's volume and pause as it mixes, not to what is queued.
/// </para>
/// </summary>
internal sealed class LoopFeeder(short[] loop)
{
    /// <summary>The size of each half for the music: 4096 frames, 93 ms at the game's 44.1 kHz.</summary>
    public const int HalfFrames = 4096;

    private short[] _half = [];
    private int _at;

    /// <summary>Where in the loop the next half starts, in frames.</summary>
    public int Position => _at;

    /// <summary>Fills every half the stream has played out (none, one, or both after a long stall).</summary>
    public void Fill(IStreamHalves stream)
    {
        if (loop.Length == 0) return;
        while (stream.WantsHalf)
        {
            int n = stream.HalfFrames;
            if (_half.Length != n) _half = new short[n];
            for (int done = 0; done < n;)
            {
                int run = Math.Min(n - done, loop.Length - _at);
                loop.AsSpan(_at, run).CopyTo(_half.AsSpan(done));
                done += run;
                _at = (_at + run) % loop.Length;
            }
            stream.Write(_half);
        }
    }
}
