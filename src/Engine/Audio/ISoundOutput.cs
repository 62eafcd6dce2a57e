namespace GizmoDepot.Engine.Audio;

/// <summary>
/// Where a scene's sounds go: the desktop's speakers, or nowhere (headless runs, tests, a machine
/// without an audio device). Called on the frame loop's thread; must never throw.
/// </summary>
public interface ISoundOutput
{
    /// <summary>
    /// Starts one effect at <paramref name="volume"/> in (0, 1] (the player's setting and the
    /// distance already applied), at <paramref name="pan"/> from -1 (the left speaker) through 0
    /// (both alike) to 1 (the right one).
    /// </summary>
    void Play(SoundId sound, float volume, float pan);

    /// <summary>Keeps the loop <paramref name="music"/> playing at <paramref name="volume"/>; none, or a volume of 0, silences it.</summary>
    void SetMusic(SoundId? music, float volume);
}

/// <summary>Plays nothing: the output of headless runs and of a machine without an audio device.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public static readonly SilentSoundOutput Instance = new();

    public void Play(SoundId sound, float volume, float pan) { }

    public void SetMusic(SoundId? music, float volume) { }
}

/// <summary>Keeps what it was asked to play: tests listen through it.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    public readonly List<(SoundId Sound, float Volume, float Pan)> Played = new();

    /// <summary>The loop playing now (none while silenced) and its volume.</summary>
    public SoundId? Music { get; private set; }
    public float MusicVolume { get; private set; }

    public void Play(SoundId sound, float volume, float pan) => Played.Add((sound, volume, pan));

    public void SetMusic(SoundId? music, float volume)
    {
        Music = volume > 0f ? music : null;
        MusicVolume = Music == null ? 0f : volume;
    }

    public int Count(SoundId sound) => Played.Count(p => p.Sound == sound);
}
