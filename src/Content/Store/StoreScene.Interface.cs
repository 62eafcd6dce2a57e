using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Menu;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Store;

/// <summary>
/// The store's interface: the money and frame-rate pills, the names over the shelves, the price
/// cards over the spots, and the two panels (upgrades; staff, built but not yet opened by any zone),
/// laid out for 1280 × 720 and scaled with the window.
/// </summary>
public static partial class StoreScene
{
    private static readonly Vector2 Reference = new(1280, 720);

    private static void BuildInterface(Scene scene, Handles h)
    {
        var canvas = UIBuild.Canvas(scene, "Canvas", Reference);
        var joystick = UIBuild.Joystick(canvas);
        h.Player.joystick = joystick;
        var hover = UIBuild.HoverLayer(canvas);
        var people = hover.AddComponent<PeopleOnScreen>();
        foreach (var kind in h.Definition.Kinds) h.Shelves[kind.Id].itemName = ShelfLabel(hover, h.Shelves[kind.Id], kind.Accent);
        h.Alerts = BuildAlerts(hover);

        // The panels lie over the store; the money and the frame rate stay bright over a panel's backdrop.
        var cm = h.Interface = canvas.SceneObject.AddComponent<CanvasManager>();
        BuildUpgradesPanel(canvas, h, cm);
        BuildStaffPanel(canvas, h, cm);

        // Money: a pill in the top-left corner with a cash icon.
        // (Kept small and in the corner: the store under it is the far end of the view.)
        var moneyPill = UIBuild.Rect(canvas.Transform, "Money", new Vector2(0, 1), new Vector2(16, -14), new Vector2(214, 58), new Vector2(0, 1));
        UIBuild.Image(moneyPill, Palette.Ink.WithAlpha(0.78f), cornerRadius: 29f);
        var icon = UIBuild.Rect(moneyPill.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(40, 40));
        UIBuild.Image(icon, Palette.Money, Sprites.Cash);
        h.MoneyLabel = UIBuild.Label(moneyPill.Transform, "Amount", "0", 33f, new Vector2(0, 0.5f), new Vector2(82, 0), new Vector2(124, 52), TextAlign.MiddleLeft);
        h.MoneyLabel.Bold = true;
        h.MoneyLabel.Rect!.Pivot = new Vector2(0, 0.5f);
        h.Manager.moneyTxt = h.MoneyLabel;
        h.Money = BuildMoneyCounter(canvas, h, icon);
        BuildMaxSign(hover, h.Player);

        var fpsPill = UIBuild.Rect(canvas.Transform, "FPS", new Vector2(1, 1), new Vector2(-16, -14), new Vector2(110, 36), new Vector2(1, 1));
        UIBuild.Image(fpsPill, Palette.Ink.WithAlpha(0.6f), cornerRadius: 18f);
        h.FpsLabel = UIBuild.Label(fpsPill.Transform, "Rate", "FPS 0", 19f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(102, 32), TextAlign.MiddleCenter, Palette.White);
        cm.FPSTxt = h.FpsLabel;
        cm.FPSPill = fpsPill.SceneObject;

        // The labels are laid out after everything on the canvas has placed itself: a root object made after the canvas.
        var labels = h.Labels = scene.CreateObject("World Labels").AddComponent<WorldLabels>();
        labels.Canvas = canvas;
        labels.Layer = hover;
        labels.Alerts = h.Alerts;
        labels.People = people;
        labels.Hud.Add(moneyPill);
        labels.Hud.Add(fpsPill);
        h.Focus.Labels = labels;
        h.Focus.Alerts = h.Alerts;

        h.PauseMenu = PauseMenu.Attach(scene);
    }

    /// <summary>The model name floating over a shelf, fading out while someone stands behind it.</summary>
    private static Text ShelfLabel(UIRect hover, ItemSetter shelf, Color color)
    {
        var label = UIBuild.Label(hover.Transform, shelf.Name + " Name", "", 22f, Vector2.Zero, Vector2.Zero, new Vector2(150, 32));
        // Centred over the shelf, its lower edge at the point it follows.
        label.Rect!.Pivot = new Vector2(0.5f, 0f);
        label.Bold = true;
        label.Shadow = true;
        label.Color = Color.Lerp(color, Palette.White, 0.15f);
        var follow = label.SceneObject.AddComponent<HoverFollow>();
        follow.Target = shelf.Transform;
        follow.Offset = new Vector3(0, 2.2f, 0);
        follow.ClearOfPeople = true;
        return label;
    }

    // Elements are placed by their pivot, which is their anchor: a top-anchored element's position is
    // its top edge's offset from the parent's top, a bottom-anchored one's its bottom edge's.

    /// <summary>The card over a spot: what it buys, and what is left to pay next to a bill; it fades out while it would lie over the clerk. Answers the price label.</summary>
    private static Text SpotCard(UIRect hover, Transform spot, StoreLayout.Spot row)
    {
        var card = UIBuild.Rect(hover.Transform, "Card " + row.Name, Vector2.Zero, Vector2.Zero, new Vector2(156, 78), new Vector2(0.5f, 0f));
        UIBuild.Image(card, Palette.Ink.WithAlpha(0.84f), cornerRadius: 16f).RaycastTarget = false;
        var follow = card.AddComponent<HoverFollow>();
        follow.Target = spot;
        // Over the spot's far edge, high enough to stay clear of a player standing in it.
        follow.Offset = new Vector3(0, 3.2f, StoreLayout.SpotSize * 0.35f);
        follow.FollowScale = true;
        // Fading only over the clerk: the price stays readable over a queue or a crowd.
        follow.ClearOfClerk = true;
        var title = UIBuild.Label(card.Transform, "Title", row.Name, 19f, new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(148, 26), TextAlign.MiddleCenter, Palette.Cream);
        title.Bold = true;
        var bill = UIBuild.Image(UIBuild.Rect(card.Transform, "Bill", new Vector2(0.5f, 0f), new Vector2(-44, 13), new Vector2(34, 22)), Palette.Money, Sprites.Cash);
        bill.RaycastTarget = false;
        var price = UIBuild.Label(card.Transform, "Price", "", 30f, new Vector2(0.5f, 0f), new Vector2(18, 6), new Vector2(96, 36), TextAlign.MiddleLeft, Palette.White);
        price.Bold = true;
        return price;
    }

    // ==== the panels ===============================================================================

    private static readonly Vector2 CardSize = new(300, 300);

    private static void BuildUpgradesPanel(Canvas canvas, Handles h, CanvasManager cm)
    {
        var (panel, body, close) = PanelFrame(canvas, StoreLayout.UpgradesName, "Walk faster and carry more", PanelSize(h, UpgradePanel.Upgrades, 700));
        h.UpgradesPanel = panel;
        h.UpgradesClose = close;
        cm.Upgrades = panel.SceneObject;
        TrackCards(body, h, cm, UpgradePanel.Upgrades);
        panel.SceneObject.SetActive(false);
    }

    // Opened by the staff room, once it is bought.
    private static void BuildStaffPanel(Canvas canvas, Handles h, CanvasManager cm)
    {
        var (panel, body, close) = PanelFrame(canvas, "Staff", "Helpers who stock the shelves", PanelSize(h, UpgradePanel.Staff, 1020));
        h.StaffPanel = panel;
        h.StaffClose = close;
        cm.HR = panel.SceneObject;
        TrackCards(body, h, cm, UpgradePanel.Staff);
        panel.SceneObject.SetActive(false);
    }

    // Cards stand this far apart, centre to centre, in a row across the panel's middle.
    private const float CardSpacing = 330f;

    /// <summary>The store's tracks on one panel, in their columns from the left.</summary>
    private static List<UpgradeTrack> TracksOn(Handles h, UpgradePanel panel) =>
        h.Manager.Tracks.Where(t => t.Panel == panel).OrderBy(t => t.Column).ToList();

    /// <summary>A panel <paramref name="width"/> wide, or wider when its row of cards needs it; as tall as a card needs.</summary>
    private static Vector2 PanelSize(Handles h, UpgradePanel panel, float width) =>
        new(MathF.Max(width, TracksOn(h, panel).Count * CardSpacing + 30f), 456);

    /// <summary>One card per track on the panel, side by side round its middle, each buy button given to the canvas manager.</summary>
    private static void TrackCards(UIRect body, Handles h, CanvasManager cm, UpgradePanel panel)
    {
        var tracks = TracksOn(h, panel);
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var at = new Vector2((i - (tracks.Count - 1) / 2f) * CardSpacing, 0);
            cm.SetButton(track.Id, TrackCard(body, track, at, () => cm.Buy(track.Id)));
        }
    }

    /// <summary>
    /// A panel over the whole screen (a dimmed backdrop that takes the pointer, so nothing behind it is
    /// pressed) with a card in the middle: a blue header with title, subtitle and the close button, and
    /// a body for the track cards. Esc closes it too.
    /// </summary>
    internal static (Panel panel, UIRect body, Button close) PanelFrame(Canvas canvas, string name, string subtitle, Vector2 size)
    {
        var root = UIBuild.Stretched(canvas.Transform, name + " Panel");
        UIBuild.Image(root, Palette.Ink.WithAlpha(0.45f));
        var panel = root.AddComponent<Panel>();

        var card = UIBuild.Rect(root.Transform, "Card", new Vector2(0.5f), Vector2.Zero, size);
        UIBuild.Image(card, Palette.Cream, cornerRadius: 28f);
        const float headerHeight = 104f;
        var header = UIBuild.Rect(card.Transform, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, headerHeight));
        UIBuild.Image(header, Palette.StoreBlue, cornerRadius: 28f);
        // Square off the header's lower corners where it meets the body.
        UIBuild.Image(UIBuild.Rect(header.Transform, "Header Base", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, 32)), Palette.StoreBlue);
        var title = UIBuild.Label(header.Transform, "Title", name, 40f, new Vector2(0.5f), new Vector2(0, 14), new Vector2(size.X - 160, 50));
        title.Bold = true;
        UIBuild.Label(header.Transform, "Subtitle", subtitle, 20f, new Vector2(0.5f), new Vector2(0, -24), new Vector2(size.X - 160, 28), TextAlign.MiddleCenter, Palette.Cream);

        var close = UIBuild.Button(header.Transform, "Close", "✕", new Vector2(1f, 0.5f), new Vector2(-22, 0), new Vector2(60, 60), Palette.White, panel.Close, fontSize: 30f);
        close.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        close.GetComponent<Image>()!.CornerRadius = 30f;

        var body = UIBuild.Rect(card.Transform, "Body", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, size.Y - headerHeight));
        return (panel, body, close);
    }

    /// <summary>
    /// One track's card: an icon, its name and what it does, the value now and next, a pip per step,
    /// and its buy button, which the canvas manager keeps (price or "Maxed", greyed when unaffordable).
    /// </summary>
    private static Button TrackCard(UIRect body, UpgradeTrack track, Vector2 at, Action buy)
    {
        int steps = track.Steps?.Length ?? 0;
        var card = UIBuild.Rect(body.Transform, track.CardName, new Vector2(0.5f), at, CardSize);
        UIBuild.Image(card, Palette.White, cornerRadius: 22f);
        var badge = UIBuild.Rect(card.Transform, "Badge", new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(68, 68));
        UIBuild.Image(badge, track.Accent, Sprites.Circle);
        var symbol = UIBuild.Label(badge.Transform, "Glyph", track.Glyph, 36f, new Vector2(0.5f), new Vector2(0, 1), new Vector2(68, 68), TextAlign.MiddleCenter, Palette.White);
        symbol.Bold = true;
        var heading = UIBuild.Label(card.Transform, "Title", track.Title, 27f, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(CardSize.X - 20, 34), TextAlign.MiddleCenter, Palette.Ink);
        heading.Bold = true;
        UIBuild.Label(card.Transform, "About", track.About, 18f, new Vector2(0.5f, 1f), new Vector2(0, -128), new Vector2(CardSize.X - 20, 24), TextAlign.MiddleCenter, Palette.Slate);

        var view = card.AddComponent<UpgradeTrackView>();
        view.Track = track.Id;
        view.BaseValue = track.BaseValue;
        view.Value = UIBuild.Label(card.Transform, "Value", "", 26f, new Vector2(0.5f, 1f), new Vector2(0, -156), new Vector2(CardSize.X - 20, 32), TextAlign.MiddleCenter, Palette.StoreBlueDark);
        view.Value.Bold = true;
        view.Pips = Enumerable.Range(0, steps).Select(i =>
        {
            var pip = UIBuild.Rect(card.Transform, $"Pip {i}", new Vector2(0.5f, 1f), new Vector2((i - (steps - 1) / 2f) * 26f, -196), new Vector2(16, 16));
            return UIBuild.Image(pip, Palette.Silver, Sprites.Circle);
        }).ToArray();

        // The buy button: its price label comes first among its texts (the canvas manager writes it), a bill beside it.
        var rect = UIBuild.Rect(card.Transform, "Buy", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(CardSize.X - 60, 62));
        view.Plate = UIBuild.Image(rect, Palette.ApronGreen, cornerRadius: 18f);
        var button = view.Buy = rect.AddComponent<Button>();
        button.OnClick.Add(buy);
        var price = view.Price = UIBuild.Label(rect.Transform, "Price", "", 30f, new Vector2(0.5f), new Vector2(18, 0), new Vector2(150, 50), TextAlign.MiddleCenter, Palette.White);
        price.Bold = true;
        view.CashIcon = UIBuild.Image(UIBuild.Rect(rect.Transform, "Bill", new Vector2(0.5f), new Vector2(-60, 0), new Vector2(38, 24)), Palette.Cream, Sprites.Cash);
        return button;
    }
}
