using System.Numerics;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Stats;

/// <summary>
/// The "Welcome back" panel, opened at launch when the stores earned something while the game was
/// closed: how long the player was away and what each store's staff earned meanwhile. The money is
/// credited (and saved) before the panel opens; the counter holds it back until the panel closes
/// (its button, its ✕, Esc, Enter or a gamepad's A or B), when the usual bills fly from the button
/// into the money. While it is open the store stands still and the keys are the panel's, so the
/// guide, a camera pan and the store's work wait behind it.
/// </summary>
public sealed class WelcomeBack : Component, IMenuNavigation
{
    public const string Title = "Welcome back";

    public StoreNumbers? Numbers;
    public MoneyCounter? Counter;
    public Panel? Panel;
    public Text? Subtitle, Note;
    public Button? Collect;
    public Text? CollectLabel;
    /// <summary>The stores' rows: a name and an amount each, as many as there can be stores.</summary>
    public (SceneObject Row, Text Name, Text Amount)[] Rows = [];
    /// <summary>The panel's card and body: they lose a row's height for each store row not shown.</summary>
    public UIRect? Card, Body;
    public float RowStep;

    private float _fullHeight = -1f, _bodyHeight;

    /// <summary>What the panel shows (or showed), once something was earned while away.</summary>
    public AwayEarnings? Shown { get; private set; }

    public bool IsOpen => Panel != null && Panel.IsOpen;

    protected override void Awake()
    {
        if (Numbers != null) Numbers.Welcomed = Show;
        if (Panel != null) Panel.Closed = Closed;
    }

    /// <summary>"You were away 2 h 05 min": the time away as the player lived it (what it earned for is capped, see the note).</summary>
    public static string AwayLine(AwayEarnings away) => $"You were away {AwayEarnings.Span(away.Away)}";

    private void Show(AwayEarnings away)
    {
        if (Panel == null) return;
        Shown = away;
        if (Subtitle != null) Subtitle.Value = AwayLine(away);
        for (int i = 0; i < Rows.Length; i++)
        {
            bool shown = i < away.Stores.Count;
            Rows[i].Row.SetActive(shown);
            if (!shown) continue;
            Rows[i].Name.Value = away.Stores[i].Store;
            Rows[i].Amount.Value = NumberFormat.N0(away.Stores[i].Amount);
        }
        int missing = Rows.Length - Math.Min(Rows.Length, away.Stores.Count);
        if (Card != null && Body != null && _fullHeight < 0f)
        {
            _fullHeight = Card.SizeDelta.Y;
            _bodyHeight = Body.SizeDelta.Y;
        }
        if (Card != null && Body != null)
        {
            Card.SizeDelta = new Vector2(Card.SizeDelta.X, _fullHeight - missing * RowStep);
            Body.SizeDelta = new Vector2(Body.SizeDelta.X, _bodyHeight - missing * RowStep);
        }
        if (Note != null)
            Note.Value = away.Counted < away.Away
                ? $"Your staff earn for {AwayEarnings.Span(AwayEarnings.Cap)} away at most"
                : "Your staff kept serving while you were away";
        if (CollectLabel != null) CollectLabel.Value = $"Collect {NumberFormat.N0(away.Total)}";
        Counter?.Hold(away.Total);
        Panel.Open();
    }

    private void Closed()
    {
        var from = Collect?.GetComponent<UIRect>()?.ScreenRect.Center ?? new Vector2(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f);
        Counter?.Release(from);
    }

    /// <summary>Closes the panel as its button does (the bills fly).</summary>
    public void Close() => Panel?.Close();

    public void OnNavigate(MenuCommand command)
    {
        if (command is MenuCommand.Confirm or MenuCommand.Back) Close();
    }
}
