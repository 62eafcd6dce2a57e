using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Content.Menu;

/// <summary>
/// The pause menu: Resume, sound and music (each on or off, with a volume), fullscreen, pausing
/// when the window loses focus, the frame rate on screen, a new game (after a confirmation) and Quit. Esc or a gamepad's
/// Start opens it; while it is open the game stands still and the player cannot walk. It is worked
/// with the mouse, the keyboard (arrows or WASD, Enter, Esc) or a gamepad (stick or d-pad, A, B).
/// The sound settings are the menu's own (saved under <see cref="SettingsKeys"/>, applied to the
/// scene's audio at start); the window and the save are the <see cref="Host"/>'s.
/// </summary>
public sealed class PauseMenu : Component, IMenuNavigation
{
    public enum Choice { Resume, Sound, Music, Fullscreen, FocusPause, FrameRate, Reset, Quit, Cancel, ConfirmReset }

    /// <summary>A volume bar's fill while its sound is on, and while it is off.</summary>
    public static readonly Color VolumeOn = Palette.Sunflower, VolumeOff = Palette.Silver;

    /// <summary>A volume step of the keyboard or a gamepad, in percent.</summary>
    public const int VolumeStep = 10;

    private static readonly Choice[] MainChoices = [Choice.Resume, Choice.Sound, Choice.Music, Choice.Fullscreen, Choice.FocusPause, Choice.FrameRate, Choice.Reset, Choice.Quit];
    private static readonly Choice[] ConfirmChoices = [Choice.Cancel, Choice.ConfirmReset];

    /// <summary>One choice on screen: its rectangle, the yellow ring shown while it is selected, and its controls.</summary>
    public sealed class Row
    {
        public UIRect Rect = null!;
        public SceneObject Focus = null!;
        public Button? Button;
        public Text? State;
        public Image? StateBack;
        public Slider? Volume;
        public Image? VolumeFill;
        public Text? VolumeText;
    }

    // Built by PauseMenuLayout.
    internal SceneObject MainPage = null!, ConfirmPage = null!;
    internal readonly Dictionary<Choice, Row> RowsByChoice = new();

    public Panel Panel { get; internal set; } = null!;

    /// <summary>Every choice's row, to find them on screen (hosts and tests).</summary>
    public IReadOnlyDictionary<Choice, Row> Rows => RowsByChoice;

    /// <summary>Says why a new game could not be started; empty otherwise.</summary>
    public Text Notice { get; internal set; } = null!;

    /// <summary>The game's version, small in the card's corner.</summary>
    public Text VersionLabel { get; internal set; } = null!;

    private GameSettings _settings = null!;
    private IMenuHost? _host;
    private bool _confirming;
    private int _selected;
    private bool _refreshing;
    private Vector2 _lastPointer;

    /// <summary>Adds the menu (closed) to the scene, on a canvas of its own over every other one.</summary>
    public static PauseMenu Attach(Scene scene) => PauseMenuLayout.Build(scene);

    /// <summary>The window and the save; null in a headless run, where their rows are greyed out.</summary>
    public IMenuHost? Host
    {
        get => _host;
        set
        {
            _host = value;
            Refresh();
        }
    }

    public bool IsOpen => Panel.IsOpen;

    /// <summary>The new-game question is showing instead of the choices.</summary>
    public bool Confirming => _confirming;

    public Choice Selected => Current[_selected];

    private Choice[] Current => _confirming ? ConfirmChoices : MainChoices;

    protected override void Awake()
    {
        _settings = new GameSettings(Scene.Prefs);
        _settings.ApplyTo(Scene.Audio);
        Log.Debug($"Sound {OnOff(_settings.SoundOn)} at {_settings.SoundVolume}%, music {OnOff(_settings.MusicOn)} at {_settings.MusicVolume}%");
        Panel.Opened = OnOpened;
        Panel.Closed = () => Log.Debug("Pause menu closed");
        Refresh();
    }

    public void Open() => Panel.Open();

    /// <summary>Back to the game.</summary>
    public void Resume() => Panel.Close();

    private void OnOpened()
    {
        _confirming = false;
        _selected = 0;
        Notice.Value = "";
        _lastPointer = Scene.Input.PointerPosition;
        Refresh();
        Log.Debug("Pause menu opened");
    }

    // ==== commands ==============================================================================

    public void OnNavigate(MenuCommand command)
    {
        switch (command)
        {
            case MenuCommand.Up: Move(-1); break;
            case MenuCommand.Down: Move(1); break;
            case MenuCommand.Left: Sideways(-1); break;
            case MenuCommand.Right: Sideways(1); break;
            case MenuCommand.Confirm: Choose(Selected); break;
            case MenuCommand.Back:
                if (_confirming) ShowChoices(Choice.Reset);
                else Resume();
                break;
        }
    }

    private void Move(int step)
    {
        var choices = Current;
        for (int tries = 0; tries < choices.Length; tries++)
        {
            _selected = (_selected + step + choices.Length) % choices.Length;
            if (Usable(choices[_selected])) break;
        }
        Refresh();
    }

    private void Sideways(int step)
    {
        switch (Selected)
        {
            case Choice.Sound: SetVolume(Choice.Sound, _settings.SoundVolume + step * VolumeStep); break;
            case Choice.Music: SetVolume(Choice.Music, _settings.MusicVolume + step * VolumeStep); break;
            case Choice.Fullscreen or Choice.FocusPause or Choice.FrameRate: Choose(Selected); break;
            case Choice.Cancel or Choice.ConfirmReset: Move(step); break;
        }
    }

    /// <summary>Does what a choice does, as a click or Enter on it would.</summary>
    public void Choose(Choice choice)
    {
        if (!Usable(choice)) return;
        switch (choice)
        {
            case Choice.Resume: Resume(); return;
            case Choice.Sound:
                _settings.SoundOn = !_settings.SoundOn;
                Scene.Audio.SoundOn = _settings.SoundOn;
                break;
            case Choice.Music:
                _settings.MusicOn = !_settings.MusicOn;
                Scene.Audio.MusicOn = _settings.MusicOn;
                break;
            case Choice.Fullscreen: _host!.Fullscreen = !_host.Fullscreen; break;
            case Choice.FocusPause: _host!.PauseOnFocusLoss = !_host.PauseOnFocusLoss; break;
            case Choice.FrameRate:
                _settings.ShowFrameRate = !_settings.ShowFrameRate;
                Scene.Get<Game.Progression.CanvasManager>()?.ShowFrameRate(_settings.ShowFrameRate);
                break;
            case Choice.Reset:
                _confirming = true;
                _selected = Array.IndexOf(ConfirmChoices, Choice.Cancel);
                break;
            case Choice.Cancel: ShowChoices(Choice.Reset); return;
            case Choice.ConfirmReset: NewGame(); return;
            case Choice.Quit: _host!.Quit(); return;
        }
        Select(choice);
    }

    private void NewGame()
    {
        var problem = _host!.ResetProgress();
        // Done: the host has started the new game in a scene of its own; this one is left behind.
        if (problem == null) return;
        ShowChoices(Choice.Reset);
        Notice.Value = $"Progress could not be reset: {problem}.";
        Log.Error($"New game refused: {problem}");
    }

    private void ShowChoices(Choice select)
    {
        _confirming = false;
        Select(select);
    }

    private void Select(Choice choice)
    {
        int i = Array.IndexOf(Current, choice);
        if (i >= 0) _selected = i;
        Refresh();
    }

    private bool Usable(Choice choice) => choice switch
    {
        Choice.Fullscreen or Choice.FocusPause or Choice.Reset or Choice.ConfirmReset or Choice.Quit => _host != null,
        _ => true,
    };

    internal void SetVolume(Choice which, int percent)
    {
        if (_refreshing) return;
        percent = Math.Clamp(percent, 0, 100);
        if (which == Choice.Sound)
        {
            _settings.SoundVolume = percent;
            Scene.Audio.SoundVolume = percent / 100f;
        }
        else
        {
            _settings.MusicVolume = percent;
            Scene.Audio.MusicVolume = percent / 100f;
        }
        Select(which);
    }

    // ==== the pointer ===========================================================================

    protected override void Update()
    {
        if (!IsOpen) return;
        var pointer = Scene.Input.PointerPosition;
        if (pointer == _lastPointer) return;
        _lastPointer = pointer;
        // The choice under a moving mouse is the selected one, as the keys would make it.
        var choices = Current;
        for (int i = 0; i < choices.Length; i++)
        {
            if (i == _selected || !Usable(choices[i]) || !Rows[choices[i]].Rect.ScreenRect.Contains(pointer)) continue;
            _selected = i;
            Refresh();
            return;
        }
    }

    // ==== what it shows =========================================================================

    /// <summary>Brings every row up to date with the settings, the host and the selection.</summary>
    internal void Refresh()
    {
        if (_settings == null) return;
        _refreshing = true;
        try
        {
            MainPage.SetActive(!_confirming);
            ConfirmPage.SetActive(_confirming);
            ShowToggle(Choice.Sound, _settings.SoundOn);
            ShowToggle(Choice.Music, _settings.MusicOn);
            ShowToggle(Choice.Fullscreen, _host?.Fullscreen ?? false);
            ShowToggle(Choice.FocusPause, _host?.PauseOnFocusLoss ?? _settings.PauseOnFocusLoss);
            ShowToggle(Choice.FrameRate, _settings.ShowFrameRate);
            ShowVolume(Choice.Sound, _settings.SoundVolume, _settings.SoundOn);
            ShowVolume(Choice.Music, _settings.MusicVolume, _settings.MusicOn);
            foreach (var (choice, row) in Rows)
            {
                row.Focus.SetActive(Current[_selected] == choice);
                if (row.Button != null) row.Button.Interactable = Usable(choice);
            }
            VersionLabel.Value = _host != null ? $"version {_host.Version}" : "";
        }
        finally
        {
            _refreshing = false;
        }
    }

    private void ShowToggle(Choice choice, bool on)
    {
        var row = Rows[choice];
        if (row.State != null) row.State.Value = on ? "On" : "Off";
        if (row.StateBack != null) row.StateBack.Color = on ? Palette.StoreBlue : Palette.Slate;
    }

    // A sound that is off shows its volume greyed: kept, but not what is heard.
    private void ShowVolume(Choice choice, int percent, bool on)
    {
        var row = Rows[choice];
        if (row.Volume != null) row.Volume.Value = percent;
        if (row.VolumeFill != null) row.VolumeFill.Color = on ? VolumeOn : VolumeOff;
        if (row.VolumeText != null)
        {
            row.VolumeText.Value = PercentText(percent);
            row.VolumeText.Color = on ? Palette.White : Palette.Silver;
        }
    }

    // Volumes change in steps: cache the texts so a drag allocates nothing per frame.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();

    private static string PercentText(int percent) => Percents[Math.Clamp(percent, 0, 100)];

    private static string OnOff(bool on) => on ? "on" : "off";
}
