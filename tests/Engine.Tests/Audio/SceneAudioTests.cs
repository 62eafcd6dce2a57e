using System.Numerics;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Engine.Tests.Audio;

public class SceneAudioTests
{
    private static readonly SoundId Pop = new("pop"), Loop = new("loop");

    private static (SceneAudio audio, RecordingSoundOutput heard, Transform listener) Audio()
    {
        var scene = new Scene("Audio");
        var listener = scene.CreateObject("Player").Transform;
        var heard = new RecordingSoundOutput();
        scene.Audio.Output = heard;
        scene.Audio.Listener = listener;
        return (scene.Audio, heard, listener);
    }

    [Theory]
    [InlineData(true, 1f, 0f, 1f)]
    [InlineData(true, 0.5f, 0f, 0.5f)]
    [InlineData(false, 1f, 0f, 0f)]     // sound off: nothing reaches the output
    [InlineData(true, 0f, 0f, 0f)]      // volume 0: nothing either
    [InlineData(true, 1f, 10f, 1f)]     // near the player: full
    [InlineData(true, 1f, 22.5f, 0.625f)] // half way from near to far
    [InlineData(true, 0.8f, 100f, 0.2f)]  // far: a quarter of the setting
    public void AnEffect_SoundsAsTheSettingsAndTheDistanceSay(bool soundOn, float volume, float distance, float expected)
    {
        var (audio, heard, listener) = Audio();
        // The listener stands away from the origin, so a distance measured from the origin would
        // not give the expected volumes.
        listener.Position = new Vector3(3f, 0f, 4f);
        audio.SoundOn = soundOn;
        audio.SoundVolume = volume;
        // The sideways offset has exactly the length asked for, since 0.36 + 0.64 = 1: 22.5 gives
        // (13.5, 18). The 5 units of height are not meant to count, and 0.625 is the midpoint
        // between full volume and a quarter.
        audio.Play(Pop, listener.Position + new Vector3(distance * 0.6f, 5f, distance * 0.8f));
        // Silence means that no call is made at all, not a call with volume 0.
        if (expected == 0f) Assert.Empty(heard.Played);
        else Assert.Equal(expected, Assert.Single(heard.Played).Volume, 4);
    }

    /// <summary>
    /// A camera south of the player looking north and down over it (the store's view): an effect
    /// comes from the side of the screen it happens on, never wholly from one speaker.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]           // in the middle of the screen: both speakers alike
    [InlineData(4f, 0f, 0.15f, 0.6f)]      // to the right of the middle
    [InlineData(100f, 0f, 0.6f, 0.6f)]     // far off the screen's right edge: the edge's pan
    [InlineData(-100f, 0f, -0.6f, -0.6f)]
    [InlineData(4f, -40f, 0f, 0f)]         // behind the camera: no side to come from
    public void AnEffect_ComesFromItsSideOfTheScreen(float x, float z, float least, float most)
    {
        var (audio, heard, listener) = Audio();
        var scene = listener.SceneObject.Scene;
        scene.Screen.Resize(1280, 720);
        var eye = scene.CreateObject("Camera", new Vector3(0f, 12f, -12f), MathX.Euler(45f, 0f, 0f)).AddComponent<Camera>();
        scene.MainCamera = eye;
        audio.Play(Pop, new Vector3(x, 0f, z));
        audio.Play(Pop, new Vector3(-x, 0f, z));
        audio.Play(Pop);
        var (right, left, ui) = (heard.Played[0].Pan, heard.Played[1].Pan, heard.Played[2].Pan);
        Assert.InRange(right, least, most);
        Assert.Equal(-right, left, 4);
        Assert.Equal(0f, ui);

        // Without a camera there is no screen to place it on.
        scene.MainCamera = null;
        audio.Play(Pop, new Vector3(x, 0f, z));
        Assert.Equal(0f, heard.Played[3].Pan);
    }

    [Fact]
    public void TheMusic_FollowsItsSettings_AndStopsWhileTheGameIsHidden()
    {
        var (audio, heard, _) = Audio();
        Assert.Null(heard.Music);
        audio.PlayMusic(Loop);
        Assert.Equal((Loop, 1f), (heard.Music, heard.MusicVolume));
        audio.MusicVolume = 0.3f;
        Assert.Equal((Loop, 0.3f), (heard.Music, heard.MusicVolume));

        audio.Hidden = true;
        Assert.Null(heard.Music);
        audio.Play(Pop);
        Assert.Empty(heard.Played);
        audio.Hidden = false;
        Assert.Equal((Loop, 0.3f), (heard.Music, heard.MusicVolume));

        audio.MusicOn = false;
        Assert.Null(heard.Music);
        audio.MusicOn = true;
        audio.MusicVolume = float.NaN;
        // NaN counts as silence, yet the loop is remembered: the next usable volume brings it back
        // without another PlayMusic, with 2 clamped to 1.
        Assert.Null(heard.Music);
        audio.MusicVolume = 2f;
        Assert.Equal((Loop, 1f), (heard.Music, heard.MusicVolume));

        // A new output (the window's, after a headless start) takes up the loop at once.
        var other = new RecordingSoundOutput();
        audio.Output = other;
        Assert.Equal(Loop, other.Music);
        audio.StopMusic();
        Assert.Null(other.Music);
    }

    [Fact]
    public void AnOutputThatThrows_CostsTheGameNothing()
    {
        // There is nothing to assert: the test passes if no exception gets out of these calls. No
        // listener is set either, so the positioned Play must also manage without one.
        var scene = new Scene("Audio");
        scene.Audio.Output = new Throwing();
        scene.Audio.PlayMusic(Loop);
        scene.Audio.Play(Pop);
        scene.Audio.Play(Pop, Vector3.One);
    }

    private sealed class Throwing : ISoundOutput
    {
        public void Play(SoundId sound, float volume, float pan) => throw new InvalidOperationException("no device");
        public void SetMusic(SoundId? music, float volume) => throw new InvalidOperationException("no device");
    }
}
