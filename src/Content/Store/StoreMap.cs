using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>
/// The store map: the game's stores side by side, each with what it earns a minute (the store on
/// screen: what its desks took over the last hour of play, a minute on average; the other: what its staff earn on their
/// own meanwhile, at the rate saved when the player left it), and a button that goes there, only to
/// a store that is open. M, the map button in the HUD's top row (once the second store is open) or
/// the pause menu's "Store map" opens it; M again, Esc or its ✕ close it. It opens only over the
/// store itself (no other panel open).
/// </summary>
public sealed class StoreMap : Component
{
    /// <summary>Seconds (real time) between two readings of the figures while the map is open.</summary>
    public const float RefreshEvery = 0.5f;

    public StoreTravel? Travel;
    public Panel? Panel;
    /// <summary>One card per store: its name, what it earns a minute, its button and the button's label.</summary>
    public (Text Name, Text Rate, Button Go, Image GoBack, Text GoLabel)[] Cards = [];
    /// <summary>The map button in the HUD (shown once there is a second store to go to).</summary>
    public Button? HudButton;
    /// <summary>Why the last <see cref="GoTo"/> went nowhere; null when it went.</summary>
    public string? Refused { get; private set; }

    private float _refreshIn;

    public bool IsOpen => Panel != null && Panel.IsOpen;

    /// <summary>Opens the map over the store (not over another panel).</summary>
    public void Open()
    {
        if (Panel == null || Panel.IsOpen || AnotherPanelOpen()) return;
        Panel.Open();
        Refresh();
    }

    /// <summary>Opens the map, or closes it.</summary>
    public void Toggle()
    {
        if (Panel is { IsOpen: true }) Panel.Close();
        else Open();
    }

    /// <summary>Goes to the store at <paramref name="index"/>, as its button does: only to an open store other than this one.</summary>
    public void GoTo(int index)
    {
        Refused = Travel == null ? "no store to go to" : Travel.Go(index);
        if (Refused != null)
        {
            Log.Debug($"The map goes nowhere: {Refused}");
            return;
        }
        Panel?.Close();
    }

    protected override void Update()
    {
        if (Panel == null) return;
        if (HudButton != null && Travel != null)
        {
            bool shown = StoreTravel.IsOpen(Scene.Prefs, 1);
            if (HudButton.SceneObject.ActiveSelf != shown) HudButton.SceneObject.SetActive(shown);
        }
        if (Scene.Input.GetKeyDown(Key.Map)) Toggle();
        if (!Panel.IsOpen) return;
        _refreshIn -= Time.UnscaledDeltaTime;
        if (_refreshIn <= 0f) Refresh();
    }

    private bool AnotherPanelOpen()
    {
        foreach (var panel in Scene.FindAll<Panel>())
            if (panel != Panel && panel.IsOpen) return true;
        return false;
    }

    /// <summary>What the store at <paramref name="index"/> earns a minute, as the map says it.</summary>
    public string RateLine(int index)
    {
        if (Travel == null) return "";
        var prefs = Scene.Prefs;
        if (!StoreTravel.IsOpen(prefs, index)) return "Opens when the first store is fully grown";
        if (index == Travel.Index)
        {
            // What its desks took in the last hour of play, a minute on average (the minutes in the other store took nothing here).
            if (Travel.Store.Numbers?.FirstStore is not { } book) return "";
            return $"Earns {NumberFormat.N0((int)(book.TakenLastHour() / StoreNumbers.MinutesKept))} a minute over the last hour · you are here";
        }
        var plan = StoreDefinition.Stores[index];
        int perHour = prefs.GetInt(SaveKeys.LeftAt(plan.KeyPrefix), -1) >= 0 ? prefs.GetInt(SaveKeys.LeftRate(plan.KeyPrefix), 0) : 0;
        return perHour > 0 ? $"Its staff earn {NumberFormat.N0(perHour / 60)} a minute while you are away" : "No staff serving on their own there";
    }

    /// <summary>Reads the figures and shows them.</summary>
    public void Refresh()
    {
        _refreshIn = RefreshEvery;
        if (Travel == null) return;
        for (int i = 0; i < Cards.Length && i < StoreDefinition.Stores.Count; i++)
        {
            var (name, rate, go, back, label) = Cards[i];
            name.Value = StoreDefinition.Stores[i].Name;
            rate.Value = RateLine(i);
            bool here = i == Travel.Index, open = StoreTravel.IsOpen(Scene.Prefs, i);
            go.Interactable = open && !here;
            back.Color = here ? Palette.Slate : open ? Palette.ApronGreen : Palette.Silver;
            label.Value = here ? "You are here" : open ? "Go there" : "Not open yet";
        }
    }

    // ==== the look ===============================================================================

    public static StoreMap AddTo(Scene scene, Canvas canvas, StoreScene.Handles h, StoreTravel travel)
    {
        var size = new Vector2(900, 420);
        var (panel, body, _) = StoreScene.PanelFrame(canvas, "Your stores", "M opens the map · go to a store that is open", size);
        // On the travel's object, which is always there: the map's key works while the panel is closed.
        var map = travel.SceneObject.AddComponent<StoreMap>();
        travel.Map = map;
        map.Travel = travel;
        map.Panel = panel;
        int count = StoreDefinition.Stores.Count;
        map.Cards = new (Text, Text, Button, Image, Text)[count];
        const float cardWidth = 390f, gap = 30f;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            float x = (i - (count - 1) / 2f) * (cardWidth + gap);
            var card = UIBuild.Rect(body.Transform, $"Store {i}", new Vector2(0.5f), new Vector2(x, 0), new Vector2(cardWidth, 280));
            UIBuild.Image(card, Palette.White, cornerRadius: 22f).RaycastTarget = false;
            // A little shop front: the store's colour over a door.
            var front = UIBuild.Rect(card.Transform, "Front", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(120, 58));
            UIBuild.Image(front, i == 0 ? Palette.StoreBlue : Palette.Lilac, cornerRadius: 10f).RaycastTarget = false;
            UIBuild.Image(UIBuild.Rect(front.Transform, "Door", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(26, 28)), Palette.Cream, cornerRadius: 4f).RaycastTarget = false;
            var name = UIBuild.Label(card.Transform, "Name", "", 30f, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(cardWidth - 30, 40), TextAlign.MiddleCenter, Palette.Ink);
            name.Bold = true;
            var rate = UIBuild.Label(card.Transform, "Rate", "", 19f, new Vector2(0.5f, 1f), new Vector2(0, -136), new Vector2(cardWidth - 40, 54), TextAlign.MiddleCenter, Palette.Slate);
            rate.Wrap = true;
            var button = UIBuild.Rect(card.Transform, "Go", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(260, 58));
            var back = UIBuild.Image(button, Palette.ApronGreen, cornerRadius: 22f);
            var go = button.AddComponent<Button>();
            go.OnClick.Add(() => map.GoTo(index));
            var label = UIBuild.Label(button.Transform, "Label", "", 26f, new Vector2(0.5f), Vector2.Zero, new Vector2(240, 50), TextAlign.MiddleCenter, Palette.White);
            label.Bold = true;
            map.Cards[i] = (name, rate, go, back, label);
        }
        map.HudButton = BuildMapButton(canvas, map);
        h.Labels.Hud.Add(map.HudButton.GetComponent<UIRect>()!);
        if (h.PauseMenu != null) h.PauseMenu.OpenMap = map.Open;
        panel.SceneObject.SetActive(false);
        return map;
    }

    /// <summary>The map button: a dark round pill with two little shop fronts, left of the chart button in the HUD's top row.</summary>
    private static Button BuildMapButton(Canvas canvas, StoreMap map)
    {
        var rect = UIBuild.Rect(canvas.Transform, "Map Button", new Vector2(1, 1), new Vector2(-204, -14), new Vector2(58, 58), new Vector2(1, 1));
        UIBuild.Image(rect, Palette.Ink.WithAlpha(0.78f), cornerRadius: 29f);
        var button = rect.AddComponent<Button>();
        button.OnClick.Add(map.Toggle);
        for (int i = 0; i < 2; i++)
        {
            var shop = UIBuild.Rect(rect.Transform, $"Shop {i}", new Vector2(0.5f), new Vector2((i - 0.5f) * 20f, i == 0 ? 4f : -4f), new Vector2(16, 18));
            UIBuild.Image(shop, i == 0 ? Palette.StoreBlue : Palette.Sunflower, cornerRadius: 3f).RaycastTarget = false;
        }
        rect.SceneObject.SetActive(false);
        return button;
    }
}
