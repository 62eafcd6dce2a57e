using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Small round badges that say where the clerk is needed: customers waiting at a checkout (with how
/// many), an empty shelf, cash lying to be collected, repairs waiting at the service desk. A badge
/// floats over its station while the station is on screen, and sits at the screen's edge, with an
/// arrow, pointing the way to one that is not. What needs the player is <see cref="Rows"/>: one row per
/// kind of station and need. Badges over a station fade out while someone stands behind them.
/// </summary>
public sealed class StationAlerts : Component
{
    /// <summary>One kind of need: where to look for it, when it is there, what its badge shows.</summary>
    public abstract class Row(string name, Color color, string? glyph, string? sprite, float lift)
    {
        public string Name { get; } = name;
        /// <summary>How far (canvas units) the badge floats above its point: clear of a label there.</summary>
        public float Lift { get; } = lift;
        public Color Color { get; } = color;
        /// <summary>The badge's sign, unless it shows a count or a sprite.</summary>
        public string? Glyph { get; } = glyph;
        public string? Sprite { get; } = sprite;

        /// <summary>Adds an alert for every station of this row's kind that needs the player now.</summary>
        internal abstract void Collect(Scene scene, List<Alert> into);
    }

    /// <summary>A row over the stations of type <typeparamref name="T"/>.</summary>
    public sealed class Row<T>(string name, Color color, Func<T, bool> needs, Func<T, Vector3> at,
        Func<T, int>? count = null, string? glyph = null, string? sprite = null, float lift = 26f) : Row(name, color, glyph, sprite, lift) where T : Component
    {
        internal override void Collect(Scene scene, List<Alert> into)
        {
            var all = scene.FindAll<T>();
            for (int i = 0; i < all.Count; i++)
            {
                var station = all[i];
                if (station.IsActiveAndEnabled && needs(station)) into.Add(new Alert(this, at(station), count?.Invoke(station) ?? 0));
            }
        }
    }

    /// <summary>A need found this frame: its row, the world point its badge floats over, a count to show (0: none).</summary>
    public readonly record struct Alert(Row Row, Vector3 At, int Count);

    private static readonly Vector3 OverDesk = new(0f, 2.9f, 0f), OverShelf = new(0f, 2.2f, 0f), OverCash = new(0f, 2.2f, 0f);
    // Above the shelf's name, which hangs over the same point.
    private const float OverShelfName = 66f;

    /// <summary>What needs the player, one row per kind of station and need.</summary>
    public static readonly Row[] Rows =
    [
        new Row<MainDesk>("Customers waiting", Palette.Sunflower,
            d => !d._automatic && !d.isPlayerIn && d._Queue.Count > 0, d => d.Transform.Position + OverDesk, count: d => d._Queue.Count),
        new Row<ServiceDesk>("Repairs waiting", Palette.Lilac,
            d => !d.Automatic && !d.isPlayerIn && d._queue.Count > 0 && d._queue[0] is { isReady: true }, d => d.Transform.Position + OverDesk, count: d => d._queue.Count),
        new Row<ItemSetter>("Empty shelf", Palette.Coral, s => s.CurrentHaving == 0, s => s.Transform.Position + OverShelf, glyph: "!", lift: OverShelfName),
        new Row<MainDesk>("Cash to collect", Palette.Money, d => d.cashStack > 0f, d => (d.cashSensor ?? d.Transform).Position + OverCash, sprite: Sprites.Cash),
        new Row<ServiceDesk>("Cash to collect", Palette.Money, d => d.cashStack > 0f, d => (d.cashSensor ?? d.Transform).Position + OverCash, sprite: Sprites.Cash),
        new Row<CashPile>("Cash to collect", Palette.Money, p => p.money > 0f, p => p.Transform.Position + OverCash, sprite: Sprites.Cash),
    ];

    /// <summary>One badge of the pool, made by the interface: its plate, its sign, its sprite and its arrow.</summary>
    public sealed class Badge
    {
        public UIRect Rect = null!;
        public Image Plate = null!;
        public Text Sign = null!;
        public Image Icon = null!;
        public Text Arrow = null!;
        internal Row? Row;
        internal int Count = -1;
        internal float Alpha = 1f;
    }

    /// <summary>The badges, hidden at a negative depth while unused.</summary>
    public Badge[] Badges = [];

    // Screen margins (canvas units) an edge badge keeps; in the top corners, clear of the money and
    // frame-rate pills below them.
    private const float EdgeSide = 40f, EdgeBottom = 40f, EdgeTop = 44f, EdgeTopUnderPills = 100f, PillColumn = 250f;
    // Below a panel across the top between the two pill columns (the guide's step, the goal line).
    private const float EdgeUnderPanel = 36f;

    /// <summary>Panels across the top between the pills (the guide's step, the goal line) that badges stay below while they show.</summary>
    public SceneObject?[] TopPanels = [];
    private const float ArrowOut = 34f;
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(NumberFormat.Culture)).ToArray();

    private readonly List<Alert> _alerts = new();
    private PeopleOnScreen? _people;
    private Canvas? _canvas;

    /// <summary>The needs shown this frame.</summary>
    public IReadOnlyList<Alert> Alerts => _alerts;

    protected override void Start()
    {
        _people = SceneObject.GetComponentInParent<PeopleOnScreen>();
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        foreach (var b in Badges) Hide(b);
    }

    protected override void LateUpdate()
    {
        _alerts.Clear();
        foreach (var row in Rows) row.Collect(Scene, _alerts);
        var cam = Scene.MainCamera;
        int used = 0;
        if (cam != null)
            for (int i = 0; i < _alerts.Count && used < Badges.Length; i++) Place(Badges[used++], _alerts[i], cam);
        for (int i = used; i < Badges.Length; i++) Hide(Badges[i]);
    }

    private void Place(Badge badge, Alert alert, Camera cam)
    {
        float scale = _canvas?.ScaleFactor ?? 1f;
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        float left = EdgeSide * scale, right = w - EdgeSide * scale, bottom = EdgeBottom * scale, top = h - EdgeTop * scale;
        var p = cam.WorldToScreenPoint(alert.At);
        var over = new Vector2(p.X, p.Y + alert.Row.Lift * scale);
        // The station itself in view: its badge floats over it (kept below the top margin).
        bool onScreen = p.Z > 0f && p.X >= left && p.X <= right && p.Y >= bottom && p.Y <= TopAt(p.X);
        Show(badge, alert);
        Vector2 at;
        string arrow = "";
        if (onScreen) at = over with { Y = MathF.Min(over.Y, TopAt(over.X)) };
        else
        {
            // Toward the station from the middle of the screen (a point behind the camera is mirrored).
            var centre = new Vector2((left + right) / 2f, (bottom + top) / 2f);
            var d = new Vector2(p.X, p.Y) - centre;
            if (p.Z <= 0f) d = -d;
            if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
            float halfX = (right - left) / 2f, halfY = (top - bottom) / 2f;
            float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? halfX / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? halfY / MathF.Abs(d.Y) : float.MaxValue);
            at = centre + d * k;
            if (at.Y > TopAt(at.X)) at.Y = TopAt(at.X);
            bool sideways = MathF.Abs(d.X) * halfY > MathF.Abs(d.Y) * halfX;
            Vector2 out_;
            if (sideways) { arrow = d.X > 0f ? "►" : "◄"; out_ = new Vector2(MathF.Sign(d.X), 0f); }
            else { arrow = d.Y > 0f ? "▲" : "▼"; out_ = new Vector2(0f, MathF.Sign(d.Y)); }
            badge.Arrow.Transform.LocalPosition = new Vector3(out_ * ArrowOut, 0f);
        }
        if (badge.Arrow.Value != arrow) badge.Arrow.Value = arrow;
        badge.Rect.Transform.Position = new Vector3(at, 0f);
        float alpha = onScreen && _people != null && _people.Covers(badge.Rect.ScreenRect) ? 0f : 1f;
        if (alpha != badge.Alpha) Tint(badge, alpha);
    }

    /// <summary>The highest a badge may sit at <paramref name="x"/>: lower under the pills in the top corners.</summary>
    private float TopAt(float x)
    {
        float scale = _canvas?.ScaleFactor ?? 1f, w = Scene.Screen.Width, h = Scene.Screen.Height;
        bool underPill = x < PillColumn * scale || x > w - PillColumn * scale;
        if (underPill) return h - EdgeTopUnderPills * scale;
        float top = h - EdgeTop * scale;
        foreach (var panel in TopPanels)
            if (panel is { ActiveInHierarchy: true } && panel.GetComponent<UIRect>() is { } rect)
                top = MathF.Min(top, rect.ScreenRect.Y - EdgeUnderPanel * scale);
        return top;
    }

    private static void Show(Badge badge, Alert alert)
    {
        var row = alert.Row;
        int count = alert.Count;
        if (badge.Row == row && badge.Count == count) return;
        badge.Row = row;
        badge.Count = count;
        badge.Plate.Color = row.Color with { A = badge.Alpha };
        string sign = count > 0 ? Numbers[Math.Min(count, Numbers.Length - 1)] : row.Glyph ?? "";
        if (badge.Sign.Value != sign) badge.Sign.Value = sign;
        badge.Icon.Sprite = row.Sprite;
        badge.Arrow.Color = row.Color with { A = badge.Alpha };
        Tint(badge, badge.Alpha);
    }

    private static void Tint(Badge badge, float alpha)
    {
        badge.Alpha = alpha;
        if (badge.Row != null) badge.Plate.Color = badge.Row.Color with { A = alpha };
        badge.Sign.Color = Palette.White with { A = alpha };
        // A badge without a sprite keeps its icon see-through (switching it off would reshape the scene).
        badge.Icon.Color = Palette.White with { A = badge.Row?.Sprite != null ? alpha : 0f };
        if (badge.Row != null) badge.Arrow.Color = badge.Row.Color with { A = alpha };
    }

    private static void Hide(Badge badge)
    {
        badge.Rect.Transform.Position = new Vector3(0f, 0f, -1f);
        badge.Row = null;
        badge.Count = -1;
    }
}
