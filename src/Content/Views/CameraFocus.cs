using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Where the camera rig wants to stand: the object the rig's <see cref="Follow"/> trails. It frames
/// the clerk (feet to the top of its stack and the sign over it) inside the part of the screen the
/// HUD leaves free, leans toward the guide's target (or, with no guide, the nearest station that needs
/// the clerk, a badge's) so that, with its card or its badge, it comes into that part too whenever
/// both fit, and otherwise keeps the view over the store: no more of the grass round the building than
/// a margin, so a clerk at the sources sees the room, not the lawn.
/// <para>
/// The rig only moves over the floor and the camera keeps its tilt, so every world point's place on
/// the screen shifts with the rig in a way worked out here in closed form (no search): a screen row is a
/// line of constant z on a level plane, and along it x scales with the depth.
/// </para>
/// </summary>
public sealed class CameraFocus : Component
{
    public PlayerController? Player;
    public tutorial? Guide;
    /// <summary>The HUD, whose lowest edge along the top of the screen bounds the free part.</summary>
    public WorldLabels? Labels;
    /// <summary>The camera, a child of the rig at a fixed offset and tilt.</summary>
    public Camera? Camera;
    /// <summary>The camera's lens, told how wide the store is.</summary>
    public CameraFraming? Framing;
    /// <summary>What needs the clerk: with no guide's target, the nearest of it is framed beside the clerk.</summary>
    public StationAlerts? Alerts;

    /// <summary>How far from the clerk (world units) a station in need is framed beside it.</summary>
    public const float WorkReach = 14f;

    /// <summary>Room (canvas units) kept between what is framed and the free part's edges.</summary>
    public const float Margin = 16f;
    /// <summary>How far past the player's floor the view may show the grounds: a wall's width and a step.</summary>
    public const float SideSlack = 1.5f, BackSlack = 1.5f;
    /// <summary>The lawn the lens may show either side of a store narrower than it (the first room): a strip, not a third of the screen.</summary>
    public const float LawnSide = 3.5f;
    /// <summary>How far onto the street beyond the front wall the top of the free part may reach.</summary>
    public const float StreetSlack = 7f;
    /// <summary>The share of the free part's height, from its bottom, the clerk's feet keep above.</summary>
    public const float ClerkLift = 0.05f;
    /// <summary>Heights framed over the clerk's feet: its head, and room for the sign over it.</summary>
    public const float PersonTop = 2.4f;
    /// <summary>Pixels (canvas units) kept over the top of the clerk or its stack, for the full-stack sign.</summary>
    public const float OverHead = 48f;
    /// <summary>The top of a target framed, over its foot: a station's height (a spot's card hangs above its own point).</summary>
    public const float TargetTop = 2.6f;

    private Vector3 _want;
    private bool _framed;
    // The station in need framed now (its badge's point), kept while it still needs the clerk so the view does not swing between two.
    private Vector3 _work;
    private bool _hasWork;

    /// <summary>Where the rig stands best this frame.</summary>
    public Vector3 Want => _want;

    /// <summary>
    /// Where the guide's camera pan goes for the step in progress: the rig placed to show its target
    /// alone, in the middle of the free part, as far as the store's bounds allow (a target by the
    /// wall is shown against the wall, not in the middle of the lawn). Kept up to date every frame.
    /// </summary>
    public Transform PanPoint => (_panPoint ??= Scene.CreateObject("Pan Point", Transform.Position, null, Transform)).Transform;

    private SceneObject? _panPoint;

    protected override void Update()
    {
        Compute();
        if (_framed) return;
        // The first view is framed at once, not glided into (at the first step, when the guide's
        // first-frame step has put up its step).
        _framed = true;
        var rig = Camera?.Transform.Parent;
        if (rig != null && Scene.Get<Follow>() is { willfollow: true }) rig.Position = _want;
    }

    /// <summary>A point to frame: its place in the world and the screen room (canvas units) it needs round its screen point.</summary>
    /// <param name="Half">How far across the world it reaches either side of its point.</param>
    private readonly record struct Framed(Vector3 At, float Left, float Right, float Down, float Up, float Half = 0f);

    private void Compute()
    {
        var cam = Camera;
        if (cam == null || Player == null || !Player.Exists) return;
        var rig = cam.Transform.Parent;
        if (rig == null) return;
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        if (w <= 0f || h <= 0f) return;
        float scale = Labels?.Scale ?? 1f;
        var lens = new Lens(cam, rig, w, h);
        float top = (Labels?.FreeTop ?? h) - Margin * scale, bottom = Margin * scale, left = Margin * scale, right = w - Margin * scale;

        // The clerk: feet at the bottom, the top of its stack (or its head) and the sign over it at the top.
        var feet = Player.Transform.Position;
        float stackTop = PersonTop;
        var held = Player.objectsinHand;
        // (The full-stack sign rides this far over the top item's foot: see StackTopSign.)
        if (held.Count > 0 && held[^1] is { } last && last.Exists) stackTop = MathF.Max(stackTop, last.Transform.Position.Y - feet.Y + 0.9f);
        var body = new Framed(feet, 40f * scale, 40f * scale, 10f * scale, 0f);
        var head = new Framed(feet + new Vector3(0f, stackTop, 0f), 40f * scale, 40f * scale, 0f, OverHead * scale);

        // The store's floor as far as the player may walk now, and its grounds' margin.
        var border = Player.border;
        float minX = border.negativeX - SideSlack, maxX = border.PositiveX + SideSlack;
        float minZ = border.negativeZ - BackSlack, maxZ = border.PositiveZ + StreetSlack;
        if (Framing != null) Framing.ShowWidth = maxX - minX + 2f * LawnSide;

        // Depth: the clerk centred in the free part, held over the store, then the clerk must be in
        // view, and the target too where both fit.
        float centreZ = lens.RigZFor(feet with { Y = 1f }, (bottom + top) / 2f);
        var storeZ = Interval.Between(lens.RigZFor(new Vector3(0f, 0f, minZ), 0f), lens.RigZFor(new Vector3(0f, 0f, maxZ), top));
        float z = storeZ.Clamp(centreZ);
        // The clerk is kept off the bottom edge, where the way ahead of it would be out of sight.
        float clerkBottom = bottom + ClerkLift * (top - bottom);
        var clerkZ = lens.RigZRange(body, clerkBottom, top).Meet(lens.RigZRange(head, clerkBottom, top));
        var hasTarget = TargetFraming(scale, out var targetFoot, out var targetTop) || WorkFraming(feet, scale, out targetFoot, out targetTop);
        var targetZ = hasTarget ? lens.RigZRange(targetFoot, bottom, top).Meet(lens.RigZRange(targetTop, bottom, top)) : Interval.All;
        z = Settle(z, clerkZ, targetZ);

        // Across, at that depth: the same order.
        float centreX = feet.X;
        float midRow = lens.GroundZAt(z, (bottom + top) / 2f);
        var storeX = Interval.Between(lens.RigXFor(new Vector3(minX, 0f, midRow), z, 0f), lens.RigXFor(new Vector3(maxX, 0f, midRow), z, w));
        float x = storeX.Clamp(centreX);
        var clerkX = lens.RigXRange(body, z, left, right).Meet(lens.RigXRange(head, z, left, right));
        var targetX = hasTarget ? lens.RigXRange(targetFoot, z, left, right).Meet(lens.RigXRange(targetTop, z, left, right)) : Interval.All;
        x = Settle(x, clerkX, targetX);

        _want = new Vector3(x, 0f, z);
        Transform.Position = _want;

        if (_panPoint != null && hasTarget && Guide?.StepInProgress?.Position is { Exists: true })
        {
            var at = Guide!.StepInProgress!.Position!.Transform.Position;
            float panZ = storeZ.Clamp(lens.RigZFor(at with { Y = 1f }, (bottom + top) / 2f));
            float panRow = lens.GroundZAt(panZ, (bottom + top) / 2f);
            var panStoreX = Interval.Between(lens.RigXFor(new Vector3(minX, 0f, panRow), panZ, 0f), lens.RigXFor(new Vector3(maxX, 0f, panRow), panZ, w));
            float panX = panStoreX.Clamp(lens.RigXFor(at, panZ, w / 2f));
            _panPoint.Transform.Position = new Vector3(panX, 0f, panZ);
        }
    }

    /// <summary>The clerk always; the target as well where the two fit together, else as near it as the clerk allows.</summary>
    private static float Settle(float wanted, Interval clerk, Interval target)
    {
        if (clerk.IsEmpty) return wanted;
        var both = clerk.Meet(target);
        if (!both.IsEmpty) return both.Clamp(wanted);
        return clerk.Clamp(target.Clamp(wanted));
    }

    /// <summary>The guide's target while a step points at one: its foot, and the top of it with its card or label.</summary>
    private bool TargetFraming(float scale, out Framed foot, out Framed top)
    {
        foot = top = default;
        var guide = Guide;
        if (guide == null || !guide.Exists || guide.Complete || guide.TextBox is not { ActiveInHierarchy: true }) return false;
        var step = guide.StepInProgress;
        if (step is not { highlightArrowOnTop: true, Position: { Exists: true } target }) return false;
        // A purchase the money does not cover yet is not where the player goes next: the work that
        // earns it is (the edge badge still points the way to the purchase).
        if (WaitsOnMoney(target)) return false;
        var at = target.Transform.Position;
        // The floor round it, a spot's size: its near edge lowest on the screen.
        float half = StoreLayout.SpotSize / 2f;
        foot = new Framed(at - new Vector3(0f, 0f, half), 8f * scale, 8f * scale, 8f * scale, 0f, half);
        var card = Labels?.CardOf(target);
        if (card is { Target: { } spot, Rect: { } rect })
        {
            // The card hangs over its point, its lower edge there (pixels, the scale included).
            var size = rect.ScreenRect;
            top = new Framed(spot.Position + card.Offset, size.Width / 2f, size.Width / 2f, 0f, size.Height);
        }
        else top = new Framed(at + new Vector3(0f, TargetTop, half), 8f * scale, 8f * scale, 0f, 24f * scale, half);
        return true;
    }

    /// <summary>
    /// Whether a step's target is a purchase (a spot, a track's next step, a sum to save) that the
    /// money does not cover yet.
    /// </summary>
    public static bool WaitsOnMoney(SceneObject target)
    {
        var gm = target.Scene.Get<GameManager>();
        if (gm == null) return false;
        if (target.GetComponent<TutorialCommands>() is { } goal)
        {
            if (goal.Track is { } t) return gm.GetUpgradeDataNext(t) is { } next && gm.cash < next.price;
            return goal.type == CommandType.money && gm.cash < goal.value;
        }
        return target.GetComponent<MultpleCallBackTracker>()?.FirstShown<Unlockable>() is { } spot && gm.cash < spot.price;
    }

    /// <summary>The station in need nearest the clerk, within reach: the floor under its badge and the badge.</summary>
    private bool WorkFraming(Vector3 feet, float scale, out Framed foot, out Framed top)
    {
        foot = top = default;
        var alerts = Alerts?.Alerts;
        if (alerts == null || alerts.Count == 0)
        {
            _hasWork = false;
            return false;
        }
        bool kept = false;
        float best = WorkReach * WorkReach;
        var chosen = Vector3.Zero;
        for (int i = 0; i < alerts.Count && !kept; i++)
        {
            var at = alerts[i].At;
            float d = (at.X - feet.X) * (at.X - feet.X) + (at.Z - feet.Z) * (at.Z - feet.Z);
            if (_hasWork && d < WorkReach * WorkReach && Vector3.DistanceSquared(at, _work) < 0.01f)
            {
                kept = true;
                chosen = at;
                continue;
            }
            if (d < best)
            {
                best = d;
                chosen = at;
            }
        }
        _hasWork = kept || best < WorkReach * WorkReach;
        if (!_hasWork) return false;
        _work = chosen;
        foot = new Framed(chosen with { Y = 0f }, 30f * scale, 30f * scale, 8f * scale, 0f);
        top = new Framed(chosen, 30f * scale, 30f * scale, 0f, 80f * scale);
        return true;
    }

    /// <summary>An interval of rig positions along one axis.</summary>
    private readonly record struct Interval(float Min, float Max)
    {
        public static readonly Interval All = new(float.NegativeInfinity, float.PositiveInfinity);
        public bool IsEmpty => Min > Max;
        /// <summary>From one bound to the other; reversed bounds (the store narrower than the view) meet at their middle.</summary>
        public static Interval Between(float a, float b) => a <= b ? new(a, b) : new((a + b) / 2f, (a + b) / 2f);
        public Interval Meet(Interval o) => new(MathF.Max(Min, o.Min), MathF.Min(Max, o.Max));
        public float Clamp(float v) => IsEmpty ? v : MathF.Min(MathF.Max(v, Min), Max);
    }

    /// <summary>The camera's lens as the rig carries it: where the rig must stand for a point to show at a screen row or column.</summary>
    private readonly struct Lens
    {
        private readonly Vector3 _offset, _up, _forward;
        private readonly float _tan, _aspect, _height, _width;

        public Lens(Camera cam, Transform rig, float width, float height)
        {
            _offset = cam.Transform.Position - rig.Position;
            var rotation = cam.Transform.Rotation;
            _up = Vector3.Transform(Vector3.UnitY, rotation);
            _forward = Vector3.Transform(Vector3.UnitZ, rotation);
            _tan = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f);
            _aspect = width / height;
            _width = width;
            _height = height;
        }

        private float NdcY(float row) => row / _height * 2f - 1f;
        private float NdcX(float column) => column / _width * 2f - 1f;

        /// <summary>The camera-relative z at which a point <paramref name="dy"/> above or below the camera shows at <paramref name="row"/>.</summary>
        private float RelativeZ(float dy, float row)
        {
            float n = NdcY(row) * _tan;
            // up·d = n (forward·d), with d = (·, dy, dz).
            return dy * (n * _forward.Y - _up.Y) / (_up.Z - n * _forward.Z);
        }

        /// <summary>The rig's z that puts <paramref name="p"/> at screen row <paramref name="row"/>.</summary>
        public float RigZFor(Vector3 p, float row) => p.Z - _offset.Z - RelativeZ(p.Y - _offset.Y, row);

        /// <summary>The world z of the level floor seen at <paramref name="row"/> with the rig at <paramref name="rigZ"/>.</summary>
        public float GroundZAt(float rigZ, float row) => rigZ + _offset.Z + RelativeZ(-_offset.Y, row);

        /// <summary>The rig z that keeps the framed point's room between rows <paramref name="bottom"/> and <paramref name="top"/>.</summary>
        public Interval RigZRange(Framed f, float bottom, float top) =>
            // Higher on the screen is further away: the rig stands further back.
            new(RigZFor(f.At, top - f.Up), RigZFor(f.At, bottom + f.Down));

        private float Depth(Vector3 p, float rigZ) => (p.Y - _offset.Y) * _forward.Y + (p.Z - rigZ - _offset.Z) * _forward.Z;

        /// <summary>The rig's x that puts <paramref name="p"/> at screen column <paramref name="column"/>, the rig's z being <paramref name="rigZ"/>.</summary>
        public float RigXFor(Vector3 p, float rigZ, float column) => p.X - _offset.X - NdcX(column) * Depth(p, rigZ) * _tan * _aspect;

        public Interval RigXRange(Framed f, float rigZ, float left, float right) =>
            new(RigXFor(f.At + new Vector3(f.Half, 0f, 0f), rigZ, right - f.Right), RigXFor(f.At - new Vector3(f.Half, 0f, 0f), rigZ, left + f.Left));
    }
}
