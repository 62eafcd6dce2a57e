using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Views;

/// <summary>
/// The card of one upgrade track on a panel, around its buy button: the value now and after the next
/// step ("6 → 7"), one pip per step with the bought ones filled, and the cash icon on the button,
/// hidden once the track is maxed. A maxed button turns gold with dark text, untinted, so "Maxed"
/// reads clearly instead of grey on greyed green. The button's price and whether it can be pressed
/// are the canvas manager's; this only follows the track while the panel is open, and rewrites only
/// on a change.
/// </summary>
public sealed class UpgradeTrackView : Component
{
    public UpgradeDataEnum Track;
    public Text? Value;
    public Image[] Pips = Array.Empty<Image>();
    public Image? CashIcon;
    /// <summary>The buy button, its plate and its price label.</summary>
    public Button? Buy;
    public Image? Plate;
    public Text? Price;
    /// <summary>The value before any step is bought; none shows only the next one.</summary>
    public int? BaseValue;
    public string Unit = "";
    public Color PipOn = Palette.ApronGreen, PipOff = Palette.Silver;
    public Color PlateOn = Palette.ApronGreen, PlateMaxed = Palette.Sunflower, PriceOn = Palette.White, PriceMaxed = Palette.Ink;

    private int _shownIndex = int.MinValue;

    protected override void Update()
    {
        var gm = Scene.Get<GameManager>();
        if (gm == null) return;
        int index = gm.IndexOf(Track);
        if (index == _shownIndex) return;
        _shownIndex = index;
        var now = gm.GetUpgradeData(Track);
        var next = gm.GetUpgradeDataNext(Track);
        string current = now != null ? now.level.ToString(NumberFormat.Culture) : BaseValue?.ToString(NumberFormat.Culture) ?? "";
        if (Value != null)
            Value.Value = next == null ? $"{current}{Unit}  ★" : current.Length > 0 ? $"{current} → {next.level}{Unit}" : $"→ {next.level}{Unit}";
        for (int i = 0; i < Pips.Length; i++)
            if (Pips[i] != null) Pips[i].Color = i <= index ? PipOn : PipOff;
        if (CashIcon != null) CashIcon.Enabled = next != null;
        bool maxed = next == null;
        if (Plate != null) Plate.Color = maxed ? PlateMaxed : PlateOn;
        if (Price != null)
        {
            Price.Color = maxed ? PriceMaxed : PriceOn;
            // Beside the bill while there is a price; "Maxed" alone, in the middle.
            if (Price.Rect is { } rect)
            {
                _priceAt ??= rect.AnchoredPosition;
                rect.AnchoredPosition = maxed ? _priceAt.Value with { X = 0f } : _priceAt.Value;
            }
        }
        if (Buy != null)
        {
            _greyed ??= Buy.DisabledTint;
            Buy.DisabledTint = maxed ? Palette.White : _greyed.Value;
        }
    }

    // The button's own greyed look and the price's place beside the bill, for the steps before the track is maxed.
    private Color? _greyed;
    private System.Numerics.Vector2? _priceAt;
}
