using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Diagnostics;
using Raylib_cs;

namespace GizmoDepot.Desktop.Audio;

/// <summary>
/// The store's sounds through raylib's audio: every effect made at start (with a few voices each,
/// so quick repeats overlap instead of cutting each other off, each panned where it is played) and
/// the music streamed from memory in a seamless loop (<see cref="LoopFeeder"/>, in halves sized so
/// that a slow frame leaves no gap). Without an audio device it is never made: the game plays
/// silently and says so once. Playing allocates nothing. Main thread only, with the window's loop
/// calling <see cref="Update"/> once a frame.
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private const int VoicesPerSound = 3;

    private readonly Dictionary<SoundId, Voices> _effects = new();
    private readonly MusicStream? _music;
    private readonly SoundId? _musicId;
    private bool _musicStarted, _musicPlaying;
    private bool _disposed;

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }

    /// <summary>The music's stream in raylib, fed by a <see cref="LoopFeeder"/>.</summary>
    private sealed class MusicStream(AudioStream stream, LoopFeeder feeder) : IStreamHalves
    {
        public readonly AudioStream Stream = stream;
        public readonly LoopFeeder Feeder = feeder;

        public int HalfFrames => LoopFeeder.HalfFrames;

        public bool WantsHalf => Raylib.IsAudioStreamProcessed(Stream);

        public void Write(ReadOnlySpan<short> half)
        {
            fixed (short* data = half) Raylib.UpdateAudioStream(Stream, data, half.Length);
        }
    }

    private RaylibSoundOutput(Dictionary<SoundId, Voices> effects, MusicStream? music, SoundId? musicId)
    {
        _effects = effects;
        _music = music;
        _musicId = musicId;
    }

    /// <summary>
    /// Opens the audio device and loads the store's sounds (<paramref name="made"/>, from
    /// <see cref="SoundSynth.MakeAllInBackground"/>). Null, after one line in the log, when there is
    /// no device or the sounds cannot be made: the game then plays silently.
    /// </summary>
    public static RaylibSoundOutput? Open(Log log, Task<Dictionary<SoundId, float[]>> made)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            using (new QuietErrorOutput()) Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Debug($"Sound is off: the audio library could not be loaded ({e.Message}); the game plays silently");
            return null;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Debug("Sound is off: no audio device could be opened; the game plays silently");
            return null;
        }
        try
        {
            return Load(made.GetAwaiter().GetResult());
        }
        catch (Exception e)
        {
            Raylib.CloseAudioDevice();
            log.Error($"Sound is off: the store's sounds could not be made ({e.GetType().Name}: {e.Message}); the game plays silently");
            return null;
        }
    }

    private static RaylibSoundOutput Load(Dictionary<SoundId, float[]> made)
    {
        var effects = new Dictionary<SoundId, Voices>();
        MusicStream? music = null;
        SoundId? musicId = null;
        foreach (var (id, samples) in made)
        {
            var pcm = Pcm.From(samples);
            if (SoundSynth.IsMusic(id))
            {
                Raylib.SetAudioStreamBufferSizeDefault(LoopFeeder.HalfFrames);
                var stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
                Raylib.SetAudioStreamBufferSizeDefault(0);
                if (!Raylib.IsAudioStreamValid(stream)) throw new InvalidOperationException("the music could not be loaded");
                music = new MusicStream(stream, new LoopFeeder(pcm));
                musicId = id;
                continue;
            }
            Sound sound;
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            if (!Raylib.IsSoundValid(sound)) throw new InvalidOperationException($"the sound '{id}' could not be loaded");
            var voices = new Sound[VoicesPerSound];
            voices[0] = sound;
            for (int v = 1; v < voices.Length; v++) voices[v] = Raylib.LoadSoundAlias(sound);
            effects[id] = new Voices(voices);
        }
        return new RaylibSoundOutput(effects, music, musicId);
    }

    public void Play(SoundId sound, float volume, float pan)
    {
        if (_disposed || !_effects.TryGetValue(sound, out var voices)) return;
        var voice = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPan(voice, RaylibPan(pan));
        Raylib.PlaySound(voice);
    }

    /// <summary>
    /// raylib's pan for ours (-1 left, 1 right): raylib 5.5 takes 0 to 1 with 0.5 in the middle, and
    /// gives its value to the left speaker's share (1 is all left), as the recorded channels show.
    /// </summary>
    internal static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f);

    public void SetMusic(SoundId? music, float volume)
    {
        if (_disposed || _music == null) return;
        bool play = music == _musicId && volume > 0f;
        if (!play)
        {
            if (_musicPlaying) Raylib.PauseAudioStream(_music.Stream);
            _musicPlaying = false;
            return;
        }
        Raylib.SetAudioStreamVolume(_music.Stream, volume);
        if (_musicPlaying) return;
        if (_musicStarted) Raylib.ResumeAudioStream(_music.Stream);
        else
        {
            // Both halves filled before the first is played.
            _music.Feeder.Fill(_music);
            Raylib.PlayAudioStream(_music.Stream);
        }
        _musicStarted = _musicPlaying = true;
    }

    /// <summary>Once a frame: fills what the music stream has played out.</summary>
    public void Update()
    {
        if (_musicPlaying && !_disposed) _music!.Feeder.Fill(_music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voices in _effects.Values)
        {
            for (int v = 1; v < voices.Sounds.Length; v++) Raylib.UnloadSoundAlias(voices.Sounds[v]);
            Raylib.UnloadSound(voices.Sounds[0]);
        }
        if (_music != null) Raylib.UnloadAudioStream(_music.Stream);
        Raylib.CloseAudioDevice();
    }
}
