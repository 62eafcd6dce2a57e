using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Game.Progression;

/// <summary>
/// The interface's manager: the buttons of the upgrades panel and the staff panel, one per upgrade
/// track (<see cref="SetButton"/>; the game's own five also under their fixed names), with the price of the track's next step (or "Maxed") on each and pressable only while the
/// money covers it, refreshed every second and after every purchase; the two panels, which the
/// player's zones open; and the frame-rate label, a smoothed rate that closes 2 × frame time of its
/// gap to the current rate each frame, on a pill that shows only when the player's settings say so
/// (off by default): hidden, it is not drawn and its label is not written.
/// </summary>
public class CanvasManager : Component
{
    public Text? FPSTxt;
    /// <summary>The pill the frame rate shows on; none means the label always shows.</summary>
    public SceneObject? FPSPill;
    public Button? playerspeedincreaseBtn { get => ButtonOf(UpgradeDataEnum.playerspeed); set => SetButton(UpgradeDataEnum.playerspeed, value); }
    public Button? playerCarryCapacityBtn { get => ButtonOf(UpgradeDataEnum.playercapacity); set => SetButton(UpgradeDataEnum.playercapacity, value); }
    public Button? EmployeeCarryCapacityBtn { get => ButtonOf(UpgradeDataEnum.EmployeeCapacity); set => SetButton(UpgradeDataEnum.EmployeeCapacity, value); }
    public Button? EmployeeSpeedBtn { get => ButtonOf(UpgradeDataEnum.EmployeeSpeed); set => SetButton(UpgradeDataEnum.EmployeeSpeed, value); }
    /// <summary>Hires one employee.</summary>
    public Button? NewEmployeeBtn { get => ButtonOf(UpgradeDataEnum.NewEmployee); set => SetButton(UpgradeDataEnum.NewEmployee, value); }
    /// <summary>The staff panel, opened by the staff zone.</summary>
    public SceneObject? HR;
    /// <summary>The upgrades panel, opened by the upgrades zone.</summary>
    public SceneObject? Upgrades;
    private float avgFrameRate;

    /// <summary>
    /// The canvas manager of the scene at work on this thread (<see cref="Scene.Current"/>), null between frames. The
    /// scene's registry holds it: a component reads <c>Scene.Get&lt;CanvasManager&gt;()</c>.
    /// </summary>
    public static CanvasManager? instance => Scene.Current?.Get<CanvasManager>();

    /// <summary>The text on a maxed track's button.</summary>
    public const string MaxedText = "Maxed";

    /// <summary>The smoothed frame rate the label shows (its whole part).</summary>
    public float AverageFrameRate => avgFrameRate;

    // Each track's button, its label and the price it shows, in the order the buttons were given; the
    // label is looked up once per button and rewritten only when the price changes, so the refresh
    // allocates nothing while nothing changes.
    private readonly List<ButtonState> _buttons = new();

    private sealed class ButtonState
    {
        public UpgradeDataEnum Track;
        public Button? Button;
        public Text? Label;
        public bool Looked; // whether Label is the button's own, looked up since the button was given
        public int Shown = int.MinValue; // the price shown; -1 for "Maxed", int.MinValue before the first refresh
    }

    /// <summary>The button that buys the next step of <paramref name="track"/>, if there is one.</summary>
    public Button? ButtonOf(UpgradeDataEnum track)
    {
        foreach (var state in _buttons)
            if (state.Track == track) return state.Button;
        return null;
    }

    /// <summary>Makes <paramref name="button"/> the one that shows and buys the next step of <paramref name="track"/>.</summary>
    public void SetButton(UpgradeDataEnum track, Button? button)
    {
        foreach (var state in _buttons)
            if (state.Track == track)
            {
                if (state.Button == button) return;
                state.Button = button;
                state.Label = null;
                state.Looked = false;
                state.Shown = int.MinValue;
                return;
            }
        _buttons.Add(new ButtonState { Track = track, Button = button });
    }

    protected override void Awake() => Scene.Register(this);

    protected override void OnDestroy() => Scene.Unregister(this);

    protected override void Start()
    {
        ShowFrameRate(new GameSettings(Scene.Prefs).ShowFrameRate);
        InvokeRepeating(nameof(KeepChecking), 1f, 1f);
    }

    /// <summary>Shows or hides the frame-rate pill (the pause menu's switch, and the saved setting at start).</summary>
    public void ShowFrameRate(bool shown) => FPSPill?.SetActive(shown);

    // ---- the upgrade buttons -------------------------------------------------------------------

    /// <summary>Timer "KeepChecking": every button shows its track's next price, or "Maxed", and is pressable only when the money covers it.</summary>
    public void KeepChecking()
    {
        foreach (var state in _buttons) Refresh(state);
    }

    private void Refresh(ButtonState state)
    {
        var gm = Scene.Get<GameManager>();
        var button = state.Button;
        if (button == null || gm == null) return;
        if (!state.Looked)
        {
            // The label sits on the button or on one of its children; the panel may be closed.
            state.Label = button.SceneObject.GetComponentInChildren<Text>(includeHidden: true);
            state.Looked = true;
        }
        var next = gm.GetUpgradeDataNext(state.Track);
        int shown = next?.price ?? -1;
        // A hire must bring an employee: without anyone to hire the button stays greyed.
        button.Interactable = next != null && gm.cash >= next.price && gm.CanDeliver(state.Track);
        if (state.Shown == shown || state.Label == null) return;
        state.Shown = shown;
        state.Label.Value = next != null ? NumberFormat.N0(next.price) : MaxedText;
    }

    /// <summary>Button handler: buys the next player speed step.</summary>
    public void IncreasePlayerSpeed() => Buy(UpgradeDataEnum.playerspeed);

    /// <summary>Button handler: buys the next player capacity step.</summary>
    public void increasePlayerCarryCapacity() => Buy(UpgradeDataEnum.playercapacity);

    /// <summary>Button handler: buys the next employee capacity step.</summary>
    public void increaseAIcarryCapacity() => Buy(UpgradeDataEnum.EmployeeCapacity);

    /// <summary>Button handler: buys the next employee speed step.</summary>
    public void IncreaseHelperAISpeed() => Buy(UpgradeDataEnum.EmployeeSpeed);

    /// <summary>Button handler: hires one employee.</summary>
    public void AddOneHelperAI() => Buy(UpgradeDataEnum.NewEmployee);

    /// <summary>Button handler of any track: buys its next step, then refreshes the buttons.</summary>
    public void Buy(UpgradeDataEnum track)
    {
        Scene.Get<GameManager>()?.UpdateData(track);
        KeepChecking();
    }

    // ---- the frame rate ------------------------------------------------------------------------

    protected override void Update()
    {
        if (FPSTxt == null || FPSPill is { ActiveSelf: false }) return;
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0f)) return;
        float r = MathF.Floor(1f / dt);
        float t = Math.Clamp(2f * dt, 0f, 1f);
        avgFrameRate += (r - avgFrameRate) * t;
        FPSTxt.Value = FrameRateText((int)avgFrameRate);
    }

    // The label changes rarely; cache the texts so a steady frame allocates nothing.
    private static readonly string[] Cache = Enumerable.Range(0, 241).Select(i => "FPS " + i).ToArray();

    private static string FrameRateText(int rate) => rate >= 0 && rate < Cache.Length ? Cache[rate] : "FPS " + rate;
}
