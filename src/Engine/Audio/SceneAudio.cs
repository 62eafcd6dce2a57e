using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.Audio;

/// <summary>
/// The scene's sound: components name an event (<see cref="Play(SoundId)"/>) and the player's
/// settings decide whether and how loud it sounds; the host's <see cref="Output"/> makes the noise.
/// An effect played at a place is quieter the further it is from the <see cref="Listener"/> (the
/// player), so a door across the street does not sound like the one beside you, and comes from the
/// side of the screen it happens on (panned by where the main camera shows it). The music loop
/// keeps playing while the pause menu is open and stops while the game is hidden.
/// Nothing here allocates: an effect is one call on the output.
/// </summary>
public sealed class SceneAudio
{
    /// <summary>Within this distance of the listener an effect plays at full volume.</summary>
    public const float NearDistance = 10f;

    /// <summary>At this distance and beyond an effect plays at <see cref="FarVolume"/>.</summary>
    public const float FarDistance = 35f;

    public const float FarVolume = 0.25f;

    /// <summary>
    /// The pan of an effect at the screen's edge (and beyond it): both speakers always play some of
    /// every effect, as a room's echo would, so none sounds as if from one headphone only.
    /// </summary>
    public const float EdgePan = 0.6f;

    private ISoundOutput _output = SilentSoundOutput.Instance;
    private bool _soundOn = true, _musicOn = true, _hidden;
    private float _soundVolume = 1f, _musicVolume = 1f;
    private SoundId? _music;

    public ISoundOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? SilentSoundOutput.Instance;
            PushMusic();
        }
    }

    /// <summary>Where the player hears from; none: every effect at full volume.</summary>
    public Transform? Listener { get; set; }

    public bool SoundOn
    {
        get => _soundOn;
        set => _soundOn = value;
    }

    /// <summary>The effects' volume, 0 to 1.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Clamp(value);
    }

    public bool MusicOn
    {
        get => _musicOn;
        set { _musicOn = value; PushMusic(); }
    }

    /// <summary>The music's volume, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Clamp(value); PushMusic(); }
    }

    /// <summary>The game is covered (minimised, unfocused): the music stops until it is shown again.</summary>
    public bool Hidden
    {
        get => _hidden;
        set { _hidden = value; PushMusic(); }
    }

    /// <summary>The loop the scene wants playing, if any.</summary>
    public SoundId? Music => _music;

    /// <summary>Plays an effect at full volume (as the settings allow): a sound of the player's own or of the interface.</summary>
    public void Play(SoundId sound) => Emit(sound, 1f, 0f);

    /// <summary>Plays an effect made at <paramref name="at"/>, quieter the further it is from the listener, from its side of the screen.</summary>
    public void Play(SoundId sound, Vector3 at) => Emit(sound, DistanceVolume(at), ScreenPan(at));

    public void PlayMusic(SoundId loop)
    {
        _music = loop;
        PushMusic();
    }

    public void StopMusic()
    {
        _music = null;
        PushMusic();
    }

    /// <summary>How loud an effect at <paramref name="at"/> is for the listener: 1 near, <see cref="FarVolume"/> far, linear between.</summary>
    public float DistanceVolume(Vector3 at)
    {
        var listener = Listener;
        if (listener == null || !listener.SceneObject.Exists) return 1f;
        var p = listener.Position;
        float d = MathF.Sqrt((at.X - p.X) * (at.X - p.X) + (at.Z - p.Z) * (at.Z - p.Z));
        if (d <= NearDistance) return 1f;
        if (d >= FarDistance) return FarVolume;
        return MathX.Lerp(1f, FarVolume, (d - NearDistance) / (FarDistance - NearDistance));
    }

    /// <summary>
    /// Where an effect at <paramref name="at"/> sounds from: 0 in the middle of the screen, up to
    /// <see cref="EdgePan"/> at its left (negative) or right edge and beyond; 0 without a listener
    /// or a main camera, and for a place behind the camera.
    /// </summary>
    public float ScreenPan(Vector3 at)
    {
        var listener = Listener;
        if (listener == null || !listener.SceneObject.Exists) return 0f;
        var scene = listener.SceneObject.Scene;
        var camera = scene.MainCamera;
        if (camera == null || scene.Screen.Width <= 0) return 0f;
        var p = camera.WorldToScreenPoint(at);
        if (!(p.Z > 0f) || float.IsNaN(p.X)) return 0f;
        float across = Math.Clamp(p.X / scene.Screen.Width * 2f - 1f, -1f, 1f);
        return across * EdgePan;
    }

    private void Emit(SoundId sound, float share, float pan)
    {
        if (!_soundOn || _hidden || sound.Name == null) return;
        float volume = _soundVolume * share;
        if (volume <= 0f) return;
        try { _output.Play(sound, volume, pan); }
        catch (Exception) { /* a sound that cannot be played is not worth a frame */ }
    }

    private void PushMusic()
    {
        bool audible = _music != null && _musicOn && !_hidden && _musicVolume > 0f;
        try { _output.SetMusic(audible ? _music : null, audible ? _musicVolume : 0f); }
        catch (Exception) { /* the game plays on without its music */ }
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : MathX.Clamp01(v);
}
