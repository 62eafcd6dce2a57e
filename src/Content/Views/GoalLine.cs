using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Views;

/// <summary>
/// The goal on screen once the guide is over: a small pill at the top middle, in the HUD's look,
/// naming the cheapest thing on offer and how far the money is from it ("Next: Phone Wing — 140 /
/// 350"), kept up to date as the money changes and rewritten only when what it says changes. The
/// offer is a spot on sale (by the name on its card) or the next step of a track whose panel is
/// open to the player (the upgrades zone's, and the staff room's once bought). Once the money
/// covers it the numbers turn yellow with a tick. With nothing left to buy it says so for
/// <see cref="CompleteTime"/> seconds and goes. It hides while the guide's step panel shows (the
/// step is the goal then).
/// </summary>
public sealed class GoalLine : Component
{
    /// <summary>Seconds the line says the store is complete before it goes.</summary>
    public const float CompleteTime = 8f;
    public const string CompleteText = "Everything is bought: the store is complete!";

    public StoreScene.Handles? Store;
    /// <summary>The pill: shown and hidden as a whole.</summary>
    public SceneObject? Pill;
    public Text? Label;
    public Image? Icon;

    /// <summary>The names the store's own tracks (<see cref="StoreTracks.Table"/>) have on their panels.</summary>
    public static readonly IReadOnlyDictionary<UpgradeDataEnum, string> TrackNames = StoreTracks.Table().ToDictionary(t => t.Id, t => t.Title);


    private string? _name;
    private int _money = int.MinValue, _price = int.MinValue;
    private float _completeFor;

    /// <summary>The offer shown now (its name and price), or none.</summary>
    public (string name, int price)? Shown => _name != null && _name != CompleteText ? (_name, _price) : null;

    /// <summary>The cheapest offer (<see cref="StoreOffers"/>) by the name on its card or panel, and its price.</summary>
    public static (string name, int price)? Cheapest(StoreScene.Handles store)
    {
        if (StoreOffers.Cheapest(store) is not { } offer) return null;
        return offer.Spot is { } spot
            ? (store.Definition.FindSpot(spot.Key)?.Name ?? spot.Name, offer.Price)
            : (store.Manager.TrackOf(offer.Track)!.Title, offer.Price);
    }

    /// <summary>"Next: Phone Wing — 140 / 350": the money, no more than the price, out of the price.</summary>
    public static string Describe(string name, int money, int price) =>
        $"Next: {name} — {NumberFormat.N0(Math.Clamp(money, 0, price))} / {NumberFormat.N0(price)}{(money >= price ? " ✓" : "")}";

    protected override void LateUpdate()
    {
        if (Store == null || Pill == null) return;
        var guide = Store.Tutorial;
        if (guide is { TextBox.ActiveInHierarchy: true } || _completeFor >= CompleteTime)
        {
            Show(false);
            return;
        }
        var offer = Cheapest(Store);
        if (offer is { } o) Write(o.name, Store.Manager.cash, o.price);
        else
        {
            Write(CompleteText, 0, 0);
            _completeFor += Time.DeltaTime;
        }
        Show(_completeFor < CompleteTime);
    }

    private void Write(string name, int money, int price)
    {
        if (name == CompleteText && _name == CompleteText) return;
        int shown = Math.Clamp(money, 0, Math.Max(price, 0));
        if (name == _name && shown == _money && price == _price) return;
        bool ready = name != CompleteText && money >= price;
        _name = name;
        _money = shown;
        _price = price;
        if (Label != null)
        {
            Label.Value = name == CompleteText ? CompleteText : Describe(name, money, price);
            Label.Color = ready || name == CompleteText ? Palette.Sunflower : Palette.White;
        }
        if (Icon != null) Icon.Sprite = name == CompleteText ? Sprites.Star : Sprites.Cash;
        if (Icon != null) Icon.Color = name == CompleteText ? Palette.Sunflower : Palette.Money;
    }

    private void Show(bool shown)
    {
        if (Pill != null && Pill.ActiveSelf != shown) Pill.SetActive(shown);
    }

    /// <summary>
    /// Puts the goal line on the store's canvas (over what is there so far, under the guide's parts
    /// added after it), hidden until it has something to say.
    /// </summary>
    public static GoalLine AddTo(StoreScene.Handles store)
    {
        var canvas = store.Interface.SceneObject;
        var pill = UIBuild.Rect(canvas.Transform, "Goal", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(560, 46), new Vector2(0.5f, 1f));
        UIBuild.Image(pill, Palette.Ink.WithAlpha(0.78f), cornerRadius: 23f).RaycastTarget = false;
        var icon = UIBuild.Image(UIBuild.Rect(pill.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(34, 22)), Palette.Money, Sprites.Cash);
        icon.RaycastTarget = false;
        var label = UIBuild.Label(pill.Transform, "Text", "", 22f, new Vector2(0.5f), new Vector2(16, 0), new Vector2(480, 40), TextAlign.MiddleCenter, Palette.White);
        label.Bold = true;
        // The line itself lives on the canvas, which is always shown: the pill it shows and hides.
        var line = canvas.AddComponent<GoalLine>();
        line.Store = store;
        line.Pill = pill.SceneObject;
        line.Label = label;
        line.Icon = icon;
        pill.SceneObject.SetActive(false);
        return line;
    }
}
