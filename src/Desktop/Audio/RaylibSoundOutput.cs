using System.Runtime.InteropServices;
using GizmoDepot.Engine;
using GizmoDepot.Game;
using Raylib_cs;

namespace GizmoDepot.Desktop.Audio;

/// <summary>
/// The store's sounds through raylib's audio: every effect made at start (with a few voices each,
/// so quick repeats overlap instead of cutting each other off) and the music streamed from memory
/// in a seamless loop. Without an audio device it is never made: the game plays silently and says
/// so once. Playing allocates nothing. Main thread only, with the window's loop calling
/// <see cref="Update"/> once a frame.
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private const int VoicesPerSound = 3;

    private readonly Dictionary<SoundId, Voices> _effects = new();
    private readonly Music _music;
    private readonly byte* _musicFile;
    private SoundId? _musicId;
    private bool _musicStarted, _musicPlaying;
    private bool _disposed;

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }

    private RaylibSoundOutput(Dictionary<SoundId, Voices> effects, Music music, byte* musicFile, SoundId? musicId)
    {
        _effects = effects;
        _music = music;
        _musicFile = musicFile;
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
        var music = default(Music);
        byte* musicFile = null;
        SoundId? musicId = null;
        foreach (var (id, samples) in made)
        {
            var pcm = Pcm.From(samples);
            if (SoundSynth.IsMusic(id))
            {
                // The stream reads the file while it plays: it lives in native memory until Dispose.
                var file = Pcm.WaveFile(pcm, SoundSynth.SampleRate);
                musicFile = (byte*)NativeMemory.Alloc((nuint)file.Length);
                file.CopyTo(new Span<byte>(musicFile, file.Length));
                fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicFile, file.Length);
                if (!Raylib.IsMusicValid(music)) throw new InvalidOperationException("the music could not be loaded");
                music.Looping = true;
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
        return new RaylibSoundOutput(effects, music, musicFile, musicId);
    }

    public void Play(SoundId sound, float volume)
    {
        if (_disposed || !_effects.TryGetValue(sound, out var voices)) return;
        var voice = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void SetMusic(SoundId? music, float volume)
    {
        if (_disposed || _musicId == null) return;
        bool play = music == _musicId && volume > 0f;
        if (!play)
        {
            if (_musicPlaying) Raylib.PauseMusicStream(_music);
            _musicPlaying = false;
            return;
        }
        Raylib.SetMusicVolume(_music, volume);
        if (_musicPlaying) return;
        if (_musicStarted) Raylib.ResumeMusicStream(_music);
        else Raylib.PlayMusicStream(_music);
        _musicStarted = _musicPlaying = true;
    }

    /// <summary>Once a frame: feeds the music stream.</summary>
    public void Update()
    {
        if (_musicPlaying && !_disposed) Raylib.UpdateMusicStream(_music);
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
        if (_musicId != null) Raylib.UnloadMusicStream(_music);
        if (_musicFile != null) NativeMemory.Free(_musicFile);
        Raylib.CloseAudioDevice();
    }
}
