using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Engine.Audio;

/// <summary>
/// The player's sound settings put on a scene's audio. It lives with the audio, so the settings
/// (read from the store) know nothing of how a scene plays its sounds.
/// </summary>
public static class SoundSettings
{
    /// <summary>Puts the sound settings on a scene's audio.</summary>
    public static void ApplyTo(this GameSettings settings, SceneAudio audio)
    {
        audio.SoundOn = settings.SoundOn;
        audio.SoundVolume = settings.SoundVolume / 100f;
        audio.MusicOn = settings.MusicOn;
        audio.MusicVolume = settings.MusicVolume / 100f;
    }
}
