/*
 * Lays out the welcome and stats panels in code and hands their labels, bars and rows to the
 * components that fill them. AddTo is the way in: it puts the StoreNumbers on a new root object,
 * passes them to BuildWelcome and BuildStats, then hangs the HUD button on the finished stats
 * panel's Toggle. Both panel components sit on that root, not on the panels' own objects, which
 * start switched off. Later changes come from WelcomeBack.Show and StatsPanel.Refresh, which reach
 * the parts by the array positions and string keys set up here, so layout and components must
 * change together.
 */
using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Stats;

/// <summary>
/// Puts the store's numbers onto the store: the <see cref="StoreNumbers"/> with the first store's
/// book, the "Welcome back" panel, the stats panel and its button in the HUD's top row. Built last, so
/// the panels lie over the guide's and the numbers start after the game manager has loaded the money.
/// </summary>
public static class StoreNumbersUi
{
    /// <summary>The first store's name on the panels.</summary>
    public const string FirstStoreName = "Gizmo Depot";

    /// <summary>The panels' stores: as many rows as there can be stores.</summary>
    public const int MostStores = 2;

    /// <summary>What the items of a kind sold are called on the stats panel: "Tablets sold".</summary>
    public static string SoldLabel(ItemKindRow kind) => kind.Name + "s sold";

    /// <summary>What <see cref="AddTo"/> made.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Null only while AddTo is at work: it sets this and FirstStore first, because the panels
        /// need the numbers, and the button last, because it needs the stats panel.
        /// </summary>
        public StoreNumbers Numbers = null!;
        /// <summary>The book of the store built (the first store's in the game's store).</summary>
        public StoreBook FirstStore = null!;
        public WelcomeBack Welcome = null!;
        public StatsPanel Stats = null!;
        /// <summary>The chart button in the HUD's top row.</summary>
        public Button StatsButton = null!;
    }

    public static Parts AddTo(Scene scene, StoreScene.Handles h)
    {
        var canvas = h.Interface.GetComponent<Canvas>()!;
        var root = scene.CreateObject("Store Numbers");
        var numbers = root.AddComponent<StoreNumbers>();
        numbers.Manager = h.Manager;
        var kinds = h.Definition.Kinds;
        var parts = new Parts
        {
            Numbers = numbers,
            // The store's own book, under its own keys (the first store's are as they always were).
            FirstStore = numbers.Add(new StoreBook(h.Definition.KeyPrefix, h.Definition.Name) { Kinds = [.. kinds.Select(k => k.Id)] }),
        };
        parts.Welcome = BuildWelcome(root, canvas, numbers, h.Money);
        // The labels go in by kind id, so two kinds with one id would throw here. Names must
        // differ as well, since the label is also the key of the kind's figure.
        parts.Stats = BuildStats(root, canvas, numbers, h.Manager, kinds.ToDictionary(k => k.Id, SoldLabel));
        parts.StatsButton = BuildStatsButton(canvas, parts.Stats);
        h.Labels.Hud.Add(parts.StatsButton.GetComponent<UIRect>()!);
        return parts;
    }

    // ==== welcome back ===========================================================================

    private const float RowStep = 66f;

    private static WelcomeBack BuildWelcome(SceneObject root, Canvas canvas, StoreNumbers numbers, MoneyCounter counter)
    {
        var size = new Vector2(640, 420);
        var (panel, body, close) = StoreScene.PanelFrame(canvas, WelcomeBack.Title, "", size);
        panel.Modal = true;
        panel.PausesGame = true;
        // WelcomeBack.Awake hooks itself to Numbers.Welcomed and Panel.Closed and skips whichever
        // is null, so both fields have to be set before it runs.
        var welcome = root.AddComponent<WelcomeBack>();
        welcome.Numbers = numbers;
        welcome.Counter = counter;
        welcome.Panel = panel;
        panel.Navigation = welcome;
        welcome.Body = body;
        // Counts on PanelFrame putting the body directly under the card. Show shortens the two by
        // the same amount.
        welcome.Card = body.Transform.Parent!.SceneObject.GetComponent<UIRect>();
        // The step the rows are placed with must be the one Show takes off per unused row: with
        // one store of two, card and body each lose 66.
        welcome.RowStep = RowStep;
        welcome.Subtitle = SubtitleOf(close);
        welcome.Note = UIBuild.Label(body.Transform, "Note", "", 20f, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(size.X - 60, 28), TextAlign.MiddleCenter, Palette.Slate);
        // Show switches a row off by its object and writes to its two labels, so each entry
        // carries all three.
        welcome.Rows = Enumerable.Range(0, MostStores).Select(i =>
        {
            var row = UIBuild.Rect(body.Transform, $"Store {i}", new Vector2(0.5f, 1f), new Vector2(0, -62 - i * RowStep), new Vector2(size.X - 100, 56));
            UIBuild.Image(row, Palette.White, cornerRadius: 16f).RaycastTarget = false;
            var name = UIBuild.Label(row.Transform, "Name", "", 24f, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(300, 40), TextAlign.MiddleLeft, Palette.Ink);
            // With the pivot on the left edge, 24 is the gap before the text box. In a row 540
            // wide the name covers 24 to 324 and the amount, pivoted right, 380 to 520, so they
            // don't meet.
            name.Rect!.Pivot = new Vector2(0, 0.5f);
            name.Bold = true;
            UIBuild.Image(UIBuild.Rect(row.Transform, "Bill", new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(36, 23)), Palette.Money, Sprites.Cash).RaycastTarget = false;
            var amount = UIBuild.Label(row.Transform, "Amount", "", 28f, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(140, 40), TextAlign.MiddleRight, Palette.ApronGreen);
            amount.Rect!.Pivot = new Vector2(1, 0.5f);
            amount.Bold = true;
            return (row.SceneObject, name, amount);
        }).ToArray();

        var button = UIBuild.Rect(body.Transform, "Collect", new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(340, 72));
        UIBuild.Image(button, Palette.ApronGreen, cornerRadius: 22f);
        welcome.Collect = button.AddComponent<Button>();
        // The button only closes the panel. The counter lets the held money go in
        // WelcomeBack.Closed, so nothing has to be paid out here.
        welcome.Collect.OnClick.Add(welcome.Close);
        UIBuild.Image(UIBuild.Rect(button.Transform, "Bill", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(40, 26)), Palette.Cream, Sprites.Cash).RaycastTarget = false;
        welcome.CollectLabel = UIBuild.Label(button.Transform, "Label", "Collect", 30f, new Vector2(0.5f), new Vector2(22, 0), new Vector2(260, 50), TextAlign.MiddleCenter, Palette.White);
        welcome.CollectLabel.Bold = true;
        // Stays hidden until Show has filled it in and opens it.
        panel.SceneObject.SetActive(false);
        return welcome;
    }

    // The panel frame's subtitle: the second label of its header, beside the close button.
    private static Text SubtitleOf(Button close)
    {
        var header = close.Transform.Parent!;
        // Looks among the header's direct children by object name, not by position, so the frame
        // must keep the name "Subtitle".
        foreach (var child in header.Children)
            if (child.SceneObject.Name == "Subtitle") return child.SceneObject.GetComponent<Text>()!;
        // Fails while the store is being built; a null Subtitle would just be skipped by Show, and
        // the time away would never appear.
        throw new InvalidOperationException("The panel frame has no subtitle");
    }

    // ==== the stats panel ========================================================================

    private const int ChartBars = StoreNumbers.MinutesKept;
    /// <summary>
    /// Leaves 2.5 between bars. The tallest bar stands on 32 and reaches 222 of the plate's 252.
    /// </summary>
    private const float BarWidth = 8f, BarStep = 10.5f, ChartHeight = 190f;

    private static StatsPanel BuildStats(SceneObject root, Canvas canvas, StoreNumbers numbers, GameManager manager, IReadOnlyDictionary<int, string> kindNames)
    {
        var size = new Vector2(1100, 580);
        var (panel, body, _) = StoreScene.PanelFrame(canvas, "Store numbers", "Money earned per minute over the last hour of play", size);
        var stats = root.AddComponent<StatsPanel>();
        stats.Numbers = numbers;
        stats.Manager = manager;
        stats.Panel = panel;
        // Refresh goes from a sold kind's id to its label here, and from the label to its text in
        // Figures.
        stats.KindNames = kindNames;
        // Replaces the component's default of 200. Refresh scales to it: a minute with half the
        // peak's money gets a bar 95 high.
        stats.ChartHeight = ChartHeight;

        // Used as anchor and pivot alike, so offsets run from corner to corner and go negative on
        // the way down.
        var topLeft = new Vector2(0, 1);
        var heading = UIBuild.Label(body.Transform, "Chart Title", "Earned per minute", 24f, topLeft, new Vector2(40, -22), new Vector2(640, 32), TextAlign.MiddleLeft, Palette.Ink);
        heading.Rect!.Pivot = topLeft;
        heading.Bold = true;
        // Shares the heading's rectangle; one is aligned left and the other right, so they read as
        // a single line.
        stats.HourLabel = UIBuild.Label(body.Transform, "Last Hour", "", 22f, topLeft, new Vector2(40, -22), new Vector2(640, 32), TextAlign.MiddleRight, Palette.StoreBlueDark);
        stats.HourLabel.Rect!.Pivot = topLeft;
        stats.HourLabel.Bold = true;

        var plate = UIBuild.Rect(body.Transform, "Chart", topLeft, new Vector2(30, -62), new Vector2(660, 252), topLeft);
        UIBuild.Image(plate, Palette.White, cornerRadius: 18f).RaycastTarget = false;
        stats.PeakLabel = UIBuild.Label(plate.Transform, "Peak", "", 17f, topLeft, new Vector2(16, -8), new Vector2(400, 24), TextAlign.MiddleLeft, Palette.Slate);
        stats.PeakLabel.Rect!.Pivot = topLeft;
        // For 60 minutes the axis is 630 wide and runs from 14 to 644 of the plate's 660. Its top
        // edge is at 32, where the bars stand.
        var axis = UIBuild.Rect(plate.Transform, "Axis", Vector2.Zero, new Vector2(14, 30), new Vector2(ChartBars * BarStep, 2), Vector2.Zero);
        UIBuild.Image(axis, Palette.Silver).RaycastTarget = false;
        // As long as the report's PerMinute, so index i means the same minute in both.
        stats.Bars = new UIRect[ChartBars];
        stats.BarImages = new Image[ChartBars];
        for (int i = 0; i < ChartBars; i++)
        {
            // The pivot at the bottom left makes a bar grow upwards from the axis when Refresh
            // changes only its height.
            var bar = stats.Bars[i] = UIBuild.Rect(plate.Transform, $"Bar {i}", Vector2.Zero, new Vector2(15 + i * BarStep, 32), new Vector2(BarWidth, 2), Vector2.Zero);
            stats.BarImages[i] = UIBuild.Image(bar, Palette.Money, cornerRadius: 3f);
            stats.BarImages[i].RaycastTarget = false;
        }
        // Fixed text: it has to be changed by hand if StoreNumbers.MinutesKept does.
        Corner(plate, "From", "60 min ago", new Vector2(14, 6), TextAlign.MiddleLeft, Vector2.Zero);
        Corner(plate, "To", "now", new Vector2(-14, 6), TextAlign.MiddleRight, new Vector2(1, 0));

        stats.StoreLines = Enumerable.Range(0, MostStores).Select(i =>
        {
            // The chart plate ends at -314, so the first line starts 16 below it and the second,
            // at -364, 4 below the first.
            var line = UIBuild.Label(body.Transform, $"Store {i}", "", 20f, topLeft, new Vector2(40, -330 - i * 34), new Vector2(650, 30), TextAlign.MiddleLeft, Palette.Ink);
            line.Rect!.Pivot = topLeft;
            return line;
        }).ToArray();

        const float lifeHeight = 428f;
        var life = UIBuild.Rect(body.Transform, "Life", new Vector2(1, 1), new Vector2(-30, -22), new Vector2(350, lifeHeight), new Vector2(1, 1));
        UIBuild.Image(life, Palette.White, cornerRadius: 18f).RaycastTarget = false;
        var lifeTitle = UIBuild.Label(life.Transform, "Title", "In the store's life", 22f, new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(320, 30), TextAlign.MiddleCenter, Palette.Ink);
        lifeTitle.Bold = true;
        // The five fixed names are repeated as keys in StatsPanel.Refresh, whose Set ignores a key
        // it can't find: a name changed only here would leave its figure at 0 without an error.
        string[] figures = ["Earned", "Spent", "Time played", "Customers served", "Repairs", .. kindNames.Values];
        // Rows 46 apart, closer when a store sells more kinds than the plate has room for so.
        float rowStep = MathF.Min(46f, (lifeHeight - 104f) / (figures.Length - 1));
        for (int i = 0; i < figures.Length; i++)
        {
            // The 104 kept back is 58 above the first row, 36 for the last row and 10 below it.
            // Eight figures still fit 46 apart; nine give 324 / 8 = 40.5, and the last row then
            // runs from 382 to 418 of the 428.
            float y = -58 - i * rowStep;
            var name = UIBuild.Label(life.Transform, figures[i], figures[i], 20f, topLeft, new Vector2(22, y), new Vector2(200, 36), TextAlign.MiddleLeft, Palette.Slate);
            name.Rect!.Pivot = topLeft;
            // Starts at "0" because Refresh writes only the kinds in the report; one that is
            // missing there keeps this text.
            var value = UIBuild.Label(life.Transform, figures[i] + " Value", "0", 23f, new Vector2(1, 1), new Vector2(-22, y), new Vector2(140, 36), TextAlign.MiddleRight, Palette.Ink);
            value.Rect!.Pivot = new Vector2(1, 1);
            value.Bold = true;
            stats.Figures[figures[i]] = value;
        }
        panel.SceneObject.SetActive(false);
        return stats;
    }

    /// <summary>
    /// The anchor is the pivot too, so the offset leads from a corner of the plate to the same
    /// corner of the label; at the right, a negative x moves it inwards.
    /// </summary>
    private static void Corner(UIRect plate, string name, string text, Vector2 at, TextAlign align, Vector2 anchor)
    {
        var label = UIBuild.Label(plate.Transform, name, text, 16f, anchor, at, new Vector2(160, 22), align, Palette.Slate);
        label.Rect!.Pivot = anchor;
    }

    /// <summary>
    /// The chart button: a dark round pill with three rising bars in the HUD's top row, right of the
    /// guide's panel and left of the frame rate's pill, where the camera already keeps the store clear.
    /// </summary>
    private static Button BuildStatsButton(Canvas canvas, StatsPanel stats)
    {
        var rect = UIBuild.Rect(canvas.Transform, "Stats Button", new Vector2(1, 1), new Vector2(-138, -14), new Vector2(58, 58), new Vector2(1, 1));
        // A radius of half the 58 side makes the square a circle.
        UIBuild.Image(rect, Palette.Ink.WithAlpha(0.78f), cornerRadius: 29f);
        var button = rect.AddComponent<Button>();
        // Takes the same way as the Stats key, so a click too is refused while another panel is
        // open.
        button.OnClick.Add(stats.Toggle);
        float[] heights = [14f, 24f, 32f];
        for (int i = 0; i < heights.Length; i++)
        {
            // The offsets -11, 0 and 11 centre the three bars. Pivoted at the bottom, they share a
            // foot at 13, and the tallest reaches 45 of 58.
            var bar = UIBuild.Rect(rect.Transform, $"Bar {i}", new Vector2(0.5f, 0f), new Vector2((i - 1) * 11f, 13), new Vector2(8, heights[i]), new Vector2(0.5f, 0f));
            UIBuild.Image(bar, i == 2 ? Palette.Sunflower : Palette.Money, cornerRadius: 2f).RaycastTarget = false;
        }
        return button;
    }
}
