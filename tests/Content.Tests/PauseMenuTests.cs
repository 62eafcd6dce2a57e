/*
 * Drives the pause menu inside a headless store and reads the outcome from the menu's rows, the
 * scene's audio and log, the saved prefs and a fake host. Play builds the store, gives the menu
 * its host and runs the UI pass before each frame, so a test sets a device, steps, then asserts.
 * Settings that must outlast a game are checked by building a second Play on the same prefs. The
 * stick goes through Play.Stick, because the frame hook copies that field into the input and would
 * overwrite a value set there directly.
 */
using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Menu;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using static GizmoDepot.Content.Menu.PauseMenu;

namespace GizmoDepot.Content.Tests;

/// <summary>The pause menu on the real store, worked as a player would: keys, a gamepad, the mouse.</summary>
public class PauseMenuTests
{
    private sealed class FakeHost : IMenuHost
    {
        public string Version => "0.1.0";
        public bool Fullscreen { get; set; }
        public bool PauseOnFocusLoss { get; set; } = true;
        /// <summary>
        /// Returned by ResetProgress; when it holds a text, the menu quotes it as the reason in its
        /// notice.
        /// </summary>
        public string? Refusal;
        public int Resets, Quits;
        public string? ResetProgress()
        {
            // Counted before the answer is given, so a refused reset counts as well.
            Resets++;
            return Refusal;
        }
        public void Quit() => Quits++;
    }

    /// <summary>The store with its menu, stepped with the UI pass before each frame and the devices set as a host sets them.</summary>
    private sealed class Play
    {
        public readonly HeadlessHost Host;
        public readonly StoreScene.Handles Store;
        public readonly FakeHost Window = new();
        public Vector2 Stick;

        public Play(IPrefs? prefs = null, bool withHost = true)
        {
            var (scene, store) = StoreScene.Create(prefs ?? new MemoryPrefs(), seed: 2);
            scene.Log.StartCapture();
            Store = store;
            if (withHost) store.PauseMenu.Host = Window;
            Host = new HeadlessHost(scene)
            {
                BeforeFrame = s =>
                {
                    // The stick is written before the UI pass, so that pass sees this frame's
                    // direction and not the last one's.
                    s.Input.Stick = Stick;
                    UIEventSystem.Process(s);
                },
            };
            Host.Step(2);
        }

        public Scene Scene => Host.Scene;
        public PauseMenu Menu => Store.PauseMenu;

        /// <summary>
        /// Costs one frame: the key goes up after the step, and the next step is the first to see
        /// it released.
        /// </summary>
        public void Press(Key key)
        {
            Scene.Input.SetKey(key, true, pressedThisFrame: true);
            Host.Step();
            Scene.Input.SetKey(key, false);
        }

        /// <summary>A tap of the stick (a key pressed and let go).</summary>
        public void Tap(Vector2 direction)
        {
            Stick = direction;
            Host.Step();
            // The centred frame parts one tap from the next, so two taps Down count as two moves,
            // from Resume past Sound to Music.
            Stick = Vector2.Zero;
            Host.Step();
        }

        public void Click(Vector2 at)
        {
            var input = Scene.Input;
            input.PointerPosition = at;
            // Press and release fall in separate frames with the pointer at the same place, so a
            // click takes two steps.
            input.PointerDown = input.PointerPressed = true;
            Host.Step();
            input.PointerDown = false;
            input.PointerReleased = true;
            Host.Step();
        }

        public Rect RectOf(Choice choice) => Menu.Rows[choice].Rect.ScreenRect;
    }

    /// <summary>
    /// Stick directions, with up as +Y. In the store, pushing up walks the player toward +Z, which
    /// the first test measures.
    /// </summary>
    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    [Fact]
    public void EscOpensTheMenu_TheGameStandsStill_AndThePlayerCannotWalk_UntilEscClosesIt()
    {
        var play = new Play();
        var player = play.Store.Player;
        play.Stick = Up; // walking when Esc comes
        play.Host.Step(10);
        play.Press(Key.Escape);
        Assert.True(play.Menu.IsOpen);
        Assert.Equal(Choice.Resume, play.Menu.Selected);
        var at = player.Transform.Position;
        double gameTime = play.Scene.Time.Time;
        // The stick is still held up during this second, so an unchanged position shows that the
        // menu stops the walk and not that input is missing. Game time is compared exactly, as it
        // must not advance at all.
        play.Host.RunFor(1f);
        Assert.Equal(at, player.Transform.Position);
        Assert.Equal(gameTime, play.Scene.Time.Time);

        play.Press(Key.Escape);
        Assert.False(play.Menu.IsOpen);
        play.Host.RunFor(0.5f);
        // Nobody touches the stick again after closing: the push held since before the menu opened
        // must carry the player over one unit in half a second.
        Assert.True(player.Transform.Position.Z > at.Z + 1f, "walks on once the menu is closed");
        Assert.Equal(1, play.Scene.Log.Count("Pause menu opened"));
        Assert.Equal(1, play.Scene.Log.Count("Pause menu closed"));
    }

    [Fact]
    public void TheSoundSettings_ChangeWithTheKeysAndAGamepad_ReachTheAudioAtOnce_AndComeBackInTheNextGame()
    {
        var prefs = new MemoryPrefs();
        var play = new Play(prefs);
        play.Press(Key.Pause); // a gamepad's Start
        play.Tap(Down);
        play.Tap(Down);
        Assert.Equal(Choice.Music, play.Menu.Selected);
        play.Tap(Left);
        play.Tap(Left);
        Assert.Equal(0.4f, play.Scene.Audio.MusicVolume, 4);
        Assert.Equal("40%", play.Menu.Rows[Choice.Music].VolumeText!.Value);
        play.Press(Key.Confirm); // a gamepad's A: music off
        Assert.False(play.Scene.Audio.MusicOn);
        Assert.Equal("Off", play.Menu.Rows[Choice.Music].State!.Value);
        // One row back from Music is Sound, where Space flips the switch just as Confirm did on
        // the row below.
        play.Tap(Up);
        play.Press(Key.Space); // sound off
        Assert.False(play.Scene.Audio.SoundOn);
        play.Press(Key.Back); // B: back to the game
        Assert.False(play.Menu.IsOpen);
        // Only what was changed is stored: the sound volume was left alone, so it has no key here.
        // The expected names stand in sorted order to match Order().
        Assert.Equal([SettingsKeys.MusicOn, SettingsKeys.MusicVolume, SettingsKeys.SoundOn], prefs.Values.Keys.Where(SettingsKeys.IsSetting).Order());

        var next = new Play(prefs);
        Assert.Equal((false, false, 0.4f), (next.Scene.Audio.SoundOn, next.Scene.Audio.MusicOn, next.Scene.Audio.MusicVolume));
        next.Press(Key.Escape);
        // The volume text keeps its 40% while the music is off, so switching off does not lose the
        // level.
        Assert.Equal(("Off", "40%"), (next.Menu.Rows[Choice.Music].State!.Value, next.Menu.Rows[Choice.Music].VolumeText!.Value));
    }

    [Fact]
    public void TheMouse_SelectsWhatItIsOver_DragsAVolume_FlipsASwitch_AndResumes()
    {
        var play = new Play();
        play.Press(Key.Escape);
        var input = play.Scene.Input;

        // Moving the pointer is enough to select a row; no button is pressed here.
        input.PointerPosition = play.RectOf(Choice.Quit).Center;
        play.Host.Step();
        Assert.Equal(Choice.Quit, play.Menu.Selected);

        // Press at the sound bar's left end, drag three quarters along it.
        var bar = play.Menu.Rows[Choice.Sound].Volume!.GetComponent<UIRect>()!.ScreenRect;
        // One pixel in from the edge keeps the press inside the bar.
        input.PointerPosition = new Vector2(bar.X + 1f, bar.Center.Y);
        input.PointerDown = input.PointerPressed = true;
        play.Host.Step();
        // PointerDown is still true from the press, so this move is a drag. Three quarters of the
        // bar's width should give a volume of 0.75, checked to two decimals.
        input.PointerPosition = new Vector2(bar.X + bar.Width * 0.75f, bar.Center.Y);
        play.Host.Step();
        input.PointerDown = false;
        input.PointerReleased = true;
        play.Host.Step();
        Assert.Equal(0.75f, play.Scene.Audio.SoundVolume, 2);
        Assert.Equal(Choice.Sound, play.Menu.Selected);

        play.Click(play.Menu.Rows[Choice.Fullscreen].Button!.GetComponent<UIRect>()!.ScreenRect.Center);
        Assert.True(play.Window.Fullscreen);
        Assert.Equal("On", play.Menu.Rows[Choice.Fullscreen].State!.Value);

        // A click on the dimmed frame outside the card does nothing; one on Resume goes back to the game.
        play.Click(new Vector2(20, 20));
        Assert.True(play.Menu.IsOpen);
        // The click on the dimmed frame must not pass through to the on-screen stick and grab it.
        Assert.False(play.Store.Player.joystick!.IsHeld);
        play.Click(play.RectOf(Choice.Resume).Center);
        Assert.False(play.Menu.IsOpen);
    }

    [Fact]
    public void TheFrameRate_IsHiddenAtFirst_TheMenusSwitchShowsIt_TheNextGameKeepsIt_AndASoundOffGreysItsBar()
    {
        var prefs = new MemoryPrefs();
        var play = new Play(prefs);
        var pill = play.Store.Interface.FPSPill!;
        var label = play.Store.FpsLabel;
        Assert.False(pill.ActiveInHierarchy);
        // Kept to compare twice: the text must stay the same over 30 frames while hidden, and
        // differ after 30 frames once shown.
        string unwritten = label.Value;
        play.Host.Step(30);
        Assert.Equal(unwritten, label.Value); // hidden: not kept up to date either

        play.Press(Key.Escape);
        var row = play.Menu.Rows[Choice.FrameRate];
        Assert.Equal("Off", row.State!.Value);
        play.Click(row.Button!.GetComponent<UIRect>()!.ScreenRect.Center);
        Assert.Equal("On", row.State.Value);
        Assert.True(pill.ActiveInHierarchy);
        Assert.Equal(1, prefs.GetInt(SettingsKeys.ShowFrameRate, 0));

        // Sound off: its volume bar greys (the volume is kept), and comes back yellow with the sound.
        var fill = play.Menu.Rows[Choice.Sound].VolumeFill!;
        Assert.Equal(PauseMenu.VolumeOn, fill.Color);
        // Choose acts at once, without a device or a step, so the colours are checked with no
        // frame in between.
        play.Menu.Choose(Choice.Sound);
        Assert.Equal((PauseMenu.VolumeOff, Palette.Silver), (fill.Color, play.Menu.Rows[Choice.Sound].VolumeText!.Color));
        Assert.Equal(PauseMenu.VolumeOn, play.Menu.Rows[Choice.Music].VolumeFill!.Color);
        play.Menu.Choose(Choice.Sound);
        Assert.Equal(PauseMenu.VolumeOn, fill.Color);
        play.Press(Key.Escape);
        play.Host.Step(30);
        Assert.StartsWith("FPS ", label.Value);
        Assert.NotEqual(unwritten, label.Value);

        // Every row of the menu, the new one included, lies inside its card at the reference size.
        var card = play.Menu.Rows[Choice.Resume].Rect.Transform.Parent!.Parent!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        // The card is found two parents above the Resume row, so a change in that nesting breaks
        // this lookup. Only the top and bottom edges are compared.
        foreach (var (choice, r) in play.Menu.Rows)
        {
            // These two answers belong to the reset question, not to the list of rows measured
            // here.
            if (choice is Choice.Cancel or Choice.ConfirmReset) continue;
            var rect = r.Rect.ScreenRect;
            Assert.True(rect.Y >= card.Y && rect.YMax <= card.YMax, $"{choice} at {rect} leaves the card at {card}");
        }

        var next = new Play(prefs);
        Assert.True(next.Store.Interface.FPSPill!.ActiveInHierarchy);
    }

    [Fact]
    public void ANewGame_IsAskedFirst_CancelOrBackLeaveEverything_AndARefusalIsSaidInTheMenu()
    {
        var play = new Play();
        play.Press(Key.Escape);
        play.Menu.Choose(Choice.Reset);
        Assert.True(play.Menu.Confirming);
        Assert.Equal(Choice.Cancel, play.Menu.Selected); // the safe answer first
        // Confirm lands on Cancel, which closes the question and puts the selection back on Reset,
        // so the next Confirm asks again.
        play.Press(Key.Confirm);
        Assert.False(play.Menu.Confirming);
        Assert.Equal(Choice.Reset, play.Menu.Selected);

        play.Press(Key.Confirm);
        play.Press(Key.Escape); // back out of the question, not out of the menu
        Assert.Equal((true, false), (play.Menu.IsOpen, play.Menu.Confirming));
        // Both ways out, Cancel and Escape, must have left the host uncalled.
        Assert.Equal(0, play.Window.Resets);

        play.Window.Refusal = "the save is read-only";
        play.Press(Key.Confirm);
        // The question opens on Cancel each time, so one tap to the right is needed to reach the
        // answer that resets.
        play.Tap(Right);
        Assert.Equal(Choice.ConfirmReset, play.Menu.Selected);
        play.Press(Key.Confirm);
        Assert.Equal(1, play.Window.Resets);
        Assert.True(play.Menu.IsOpen);
        // The menu wraps the host's bare reason in its own sentence and adds the full stop.
        Assert.Equal("Progress could not be reset: the save is read-only.", play.Menu.Notice.Value);

        play.Menu.Choose(Choice.Quit);
        Assert.Equal(1, play.Window.Quits);
        Assert.Equal("version 0.1.0", play.Menu.VersionLabel.Value);
    }

    [Fact]
    public void WithoutAHost_TheWindowAndSaveChoicesAreGreyed_AndTheKeysStepOverThem()
    {
        var play = new Play(withHost: false);
        play.Press(Key.Escape);
        var seen = new List<Choice>();
        // Starting from Resume, three taps visit the rows that work without a host and the fourth
        // wraps round to Resume. Fullscreen, Reset and Quit are passed over.
        for (int i = 0; i < 4; i++)
        {
            play.Tap(Down);
            seen.Add(play.Menu.Selected);
        }
        Assert.Equal([Choice.Sound, Choice.Music, Choice.FrameRate, Choice.Resume], seen);
        Assert.False(play.Menu.Rows[Choice.Quit].Button!.Interactable);
        // Choosing a greyed row directly, past the key handling, must not open the question
        // either.
        play.Menu.Choose(Choice.Reset);
        Assert.False(play.Menu.Confirming);
        Assert.Equal("", play.Menu.VersionLabel.Value);
    }
}
