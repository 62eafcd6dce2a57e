using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Stats;

/// <summary>
/// The stats panel: the money earned in each minute of the last hour of play as a bar chart, each
/// store's takings and what its own staff earn a minute, and the store's life in figures (earned,
/// spent, time played, customers served, repairs, items sold by kind). Tab, a gamepad's Select or the
/// chart button in the HUD's top row opens and closes it; Esc and its ✕ close it. It opens only over the
/// store itself (no other panel open), and gives way to a panel that opens over it. Its figures are
/// read afresh twice a second while it is open.
/// </summary>
public sealed class StatsPanel : Component
{
    /// <summary>Seconds (real time) between two readings of the figures while the panel is open.</summary>
    public const float RefreshEvery = 0.5f;

    public StoreNumbers? Numbers;
    public GameManager? Manager;
    public Panel? Panel;
    /// <summary>The bars of the chart, oldest minute first, and the height a bar of the peak minute has.</summary>
    public UIRect[] Bars = [];
    public Image[] BarImages = [];
    public float ChartHeight = 200f;
    public Text? HourLabel, PeakLabel;
    /// <summary>One line per store.</summary>
    public Text[] StoreLines = [];
    /// <summary>The life figures by what they show: "Earned", "Spent", "Time played", "Customers served", "Repairs", and one per kind sold.</summary>
    public readonly Dictionary<string, Text> Figures = new(StringComparer.Ordinal);
    /// <summary>The names of the kinds on the panel ("Tablets sold"), by kind.</summary>
    public IReadOnlyDictionary<int, string> KindNames = new Dictionary<int, string>();

    private float _refreshIn;

    /// <summary>The figures as last shown.</summary>
    public StatsReport? Shown { get; private set; }

    public bool IsOpen => Panel != null && Panel.IsOpen;

    /// <summary>Opens the panel over the store (not over another panel), or closes it.</summary>
    public void Toggle()
    {
        if (Panel == null) return;
        if (Panel.IsOpen)
        {
            Panel.Close();
            return;
        }
        if (AnotherPanelOpen()) return;
        Panel.Open();
        Refresh();
    }

    protected override void Update()
    {
        if (Panel == null) return;
        if (Scene.Input.GetKeyDown(Key.Stats)) Toggle();
        if (!Panel.IsOpen) return;
        if (AnotherPanelOpen())
        {
            Panel.Close();
            return;
        }
        _refreshIn -= Time.UnscaledDeltaTime;
        if (_refreshIn <= 0f) Refresh();
    }

    private bool AnotherPanelOpen()
    {
        foreach (var panel in Scene.FindAll<Panel>())
            if (panel != Panel && panel.IsOpen) return true;
        return false;
    }

    /// <summary>Reads the figures and shows them.</summary>
    public void Refresh()
    {
        _refreshIn = RefreshEvery;
        if (Numbers == null || Manager == null) return;
        var report = Shown = StatsReport.Of(Numbers, Manager);
        int peak = Math.Max(1, report.Peak);
        int first = report.PerMinute.Length - report.MinutesShown;
        for (int i = 0; i < Bars.Length && i < report.PerMinute.Length; i++)
        {
            bool played = i >= first;
            Bars[i].SceneObject.SetActive(played);
            if (!played) continue;
            int value = report.PerMinute[i];
            // A minute that earned anything shows at least a sliver; the minute under way in yellow.
            float height = value <= 0 ? 2f : MathF.Max(4f, ChartHeight * value / peak);
            Bars[i].SizeDelta = new Vector2(Bars[i].SizeDelta.X, height);
            if (i < BarImages.Length) BarImages[i].Color = i == report.PerMinute.Length - 1 ? Palette.Sunflower : Palette.Money;
        }
        if (HourLabel != null) HourLabel.Value = $"Last hour: {NumberFormat.N0(report.LastHour)}";
        if (PeakLabel != null) PeakLabel.Value = report.Peak > 0 ? $"Best minute: {NumberFormat.N0(report.Peak)}" : "No money earned yet";
        for (int i = 0; i < StoreLines.Length; i++)
        {
            bool shown = i < report.Stores.Count;
            StoreLines[i].SceneObject.SetActive(shown);
            if (shown) StoreLines[i].Value = StoreLine(report.Stores[i]);
        }
        Set("Earned", NumberFormat.N0(report.Earned));
        Set("Spent", NumberFormat.N0(report.Spent));
        Set("Time played", AwayEarnings.Span(report.PlayedSeconds));
        Set("Customers served", NumberFormat.N0(report.Served));
        Set("Repairs", NumberFormat.N0(report.Repairs));
        foreach (var (kind, count) in report.Sold)
            if (KindNames.TryGetValue(kind, out var name)) Set(name, NumberFormat.N0(count));
    }

    /// <summary>"Gizmo Depot: 12,345 taken in the last hour · staff 120 / min".</summary>
    public static string StoreLine(StatsReport.Store store) =>
        $"{store.Name}: {NumberFormat.N0(store.TakenLastHour)} taken in the last hour · " +
        (store.StaffPerMinute > 0 ? $"staff {NumberFormat.N0(store.StaffPerMinute)} / min" : "no staff serving on their own");

    private void Set(string figure, string value)
    {
        if (Figures.TryGetValue(figure, out var text)) text.Value = value;
    }
}
