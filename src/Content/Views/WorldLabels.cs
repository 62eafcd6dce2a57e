using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Lays out everything on the hover layer that stands for a place in the store (the guide's pointer,
/// the full-stack sign, the spots' cards, the badges, the shelves' names) as one set, after each has
/// been put over its point this frame: none under a HUD element, none over another. They are taken
/// by rank (the pointer, the sign over the clerk, the card of the guide's target, badges, cards, names),
/// and each keeps its own place if it is clear there, else takes the nearest clear place a step or two
/// above, below or beside it, else stays out of sight this frame. The card of the guide's target is
/// never left out and never fades: it is moved clear of the clerk instead, and so is the pointer. The others fade while they
/// would lie over the clerk (the names over anyone), as <see cref="HoverFollow"/> says.
/// <para>
/// Runs last among the late steps (its object is made after the interface). <see cref="Hud"/> is also
/// what the camera frames below (<see cref="FreeTop"/>).
/// </para>
/// </summary>
public sealed class WorldLabels : Component
{
    /// <summary>The HUD: screen elements nothing of the world may lie under while they show.</summary>
    public readonly List<UIRect> Hud = new();
    public Canvas? Canvas;
    /// <summary>The hover layer, whose following elements are laid out.</summary>
    public UIRect? Layer;
    public StationAlerts? Alerts;
    public tutorial? Guide;
    public TutorialPointer? Pointer;
    public PeopleOnScreen? People;

    /// <summary>The order labels claim their place in: lower first.</summary>
    public enum Rank { Pointer, Sign, TargetCard, Badge, Card, Name }

    private readonly record struct Follower(HoverFollow Follow, Rank Rank);

    private struct Item
    {
        public UIRect Rect;
        public Rank Rank;
        public HoverFollow? Follow;
        /// <summary>Where it ends up this frame; empty while left out.</summary>
        public Rect At;
        public bool Shown;
    }

    private readonly List<Follower> _followers = new();
    private readonly List<Item> _items = new();
    private readonly List<Rect> _hud = new();

    // Places tried round a label's own, in steps of about half its size: up first (labels hang over
    // their point), then down, then aside.
    private static readonly Vector2[] Steps =
    [
        new(0, 0), new(0, 1), new(0, -1), new(1, 0), new(-1, 0), new(0, 2), new(0, -2), new(1, 1), new(-1, 1),
        new(1, -1), new(-1, -1), new(2, 0), new(-2, 0), new(0, 3), new(0, -3), new(2, 1), new(-2, 1), new(0, 4),
    ];

    /// <summary>How near the screen's top (canvas units) a HUD element's top edge is for it to bound the free part.</summary>
    public const float AlongTheTop = 40f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => Canvas?.ScaleFactor ?? 1f;

    /// <summary>The labels shown this frame and where, for tests: their rank and screen rectangle.</summary>
    public IEnumerable<(UIRect rect, Rank rank, Rect at)> Shown
    {
        get
        {
            foreach (var item in _items)
                if (item.Shown) yield return (item.Rect, item.Rank, item.At);
        }
    }

    /// <summary>
    /// The top of the part of the screen the HUD leaves free: the lowest bottom edge of the HUD
    /// elements along the top of the screen that show now (the screen's top with none).
    /// </summary>
    public float FreeTop
    {
        get
        {
            float h = Scene.Screen.Height, top = h;
            for (int i = 0; i < Hud.Count; i++)
            {
                var hud = Hud[i];
                if (!hud.Exists || !hud.SceneObject.ActiveInHierarchy) continue;
                var r = hud.ScreenRect;
                if (r.YMax >= h - AlongTheTop * Scale && r.Y < top) top = r.Y;
            }
            return top;
        }
    }

    /// <summary>Lays out the guide's pointer too, keeps off its panels, and keeps its target's card in sight.</summary>
    public void Track(tutorial guide)
    {
        Guide = guide;
        Pointer = guide.SceneObject.GetComponent<TutorialPointer>();
        if (Pointer != null) Pointer.Labels = this;
        foreach (var part in new[] { guide.TextBox, guide.GoodJobBox, guide.FinishText?.SceneObject })
            if (part?.GetComponent<UIRect>() is { } rect) Hud.Add(rect);
    }

    /// <summary>The card over what a guide's step waits on (a spot, or the tracker of a spot), if it has one.</summary>
    public HoverFollow? CardOf(SceneObject? target)
    {
        if (target == null) return null;
        var tracker = target.GetComponent<MultpleCallBackTracker>();
        for (int i = 0; i < _followers.Count; i++)
        {
            var f = _followers[i];
            if (f.Rank != Rank.Card || !f.Follow.Exists || f.Follow.Target == null) continue;
            var spot = f.Follow.Target.SceneObject;
            if (spot == target || (tracker != null && tracker.Objects.Contains(spot))) return f.Follow;
        }
        return null;
    }

    protected override void Start()
    {
        if (Layer == null) return;
        var follows = new List<HoverFollow>();
        Layer.SceneObject.GetComponentsInChildren(follows, includeHidden: true);
        foreach (var f in follows)
        {
            var rank = f.GetComponent<StackTopSign>() != null ? Rank.Sign : f.FollowScale ? Rank.Card : Rank.Name;
            f.LaidOut = true;
            _followers.Add(new Follower(f, rank));
        }
    }

    protected override void LateUpdate()
    {
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        if (w <= 0f || h <= 0f) return;
        Gather();
        _hud.Clear();
        for (int i = 0; i < Hud.Count; i++)
            if (Hud[i].Exists && Hud[i].SceneObject.ActiveInHierarchy) _hud.Add(Hud[i].ScreenRect);
        bool hasClerk = People != null && People.ClerkBox(out _);
        var clerk = hasClerk ? ClerkRect() : default;

        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var own = item.Rect.ScreenRect;
            // The guide's pointer and its target's card always show, and step clear of the clerk rather than fade.
            bool pinned = item.Rank is Rank.TargetCard or Rank.Pointer;
            // A badge at the screen's edge carries its arrow beside it.
            var room = item.Rank == Rank.Badge ? Grow(own, 6f * Scale) : own;
            var step = new Vector2(room.Width * 0.55f, room.Height * 0.55f);
            int chosen = -1, fallback = -1;
            for (int s = 0; s < Steps.Length && chosen < 0; s++)
            {
                var r = Shift(room, Steps[s] * step);
                if (!OnScreen(r, w, h) || Meets(r, _hud)) continue;
                if (fallback < 0) fallback = s;
                if (pinned && hasClerk && PeopleOnScreen.Overlap(r, clerk)) continue;
                if (MeetsPlaced(r, i)) continue;
                chosen = s;
            }
            if (chosen < 0 && pinned) chosen = fallback >= 0 ? fallback : 0;
            if (chosen < 0)
            {
                // No clear place this frame: out of sight (its owner puts it back next frame).
                var p = item.Rect.Transform.Position;
                item.Rect.Transform.Position = p with { Z = -1f };
                item.Shown = false;
                _items[i] = item;
                continue;
            }
            var shift = Steps[chosen] * step;
            if (shift != Vector2.Zero) item.Rect.Transform.Position += new Vector3(shift, 0f);
            item.At = Shift(room, shift);
            item.Shown = true;
            _items[i] = item;
            item.Follow?.FadeOver(item.At, pinned);
        }
    }

    private Rect ClerkRect()
    {
        People!.ClerkBox(out var box);
        return box;
    }

    /// <summary>Everything to lay out this frame, by rank.</summary>
    private void Gather()
    {
        _items.Clear();
        if (Pointer is { Showing: true, Badge: { } pointer }) Add(pointer, Rank.Pointer, null);
        var targetCard = GuideTargetCard();
        for (int i = 0; i < _followers.Count; i++)
        {
            var f = _followers[i];
            var follow = f.Follow;
            if (!follow.Exists || !follow.Placed || follow.Rect == null || !follow.SceneObject.ActiveInHierarchy) continue;
            if (follow.Transform.Position.Z < 0f) continue;
            Add(follow.Rect, follow == targetCard ? Rank.TargetCard : f.Rank, follow);
        }
        if (Alerts != null)
            foreach (var badge in Alerts.Badges)
                if (badge.Row != null && badge.Rect.Transform.Position.Z >= 0f) Add(badge.Rect, Rank.Badge, null);
        // By rank, keeping the order within a rank (a few dozen at most: an insertion sort).
        for (int i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].Rank > item.Rank)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private HoverFollow? GuideTargetCard()
    {
        if (Guide is not { Exists: true, Complete: false } guide || guide.TextBox is not { ActiveInHierarchy: true }) return null;
        return guide.StepInProgress is { highlightArrowOnTop: true } step ? CardOf(step.Position) : null;
    }

    private void Add(UIRect rect, Rank rank, HoverFollow? follow) =>
        _items.Add(new Item { Rect = rect, Rank = rank, Follow = follow });

    private bool MeetsPlaced(Rect r, int before)
    {
        for (int i = 0; i < before; i++)
            if (_items[i].Shown && PeopleOnScreen.Overlap(r, _items[i].At)) return true;
        return false;
    }

    private static bool Meets(Rect r, List<Rect> rects)
    {
        for (int i = 0; i < rects.Count; i++)
            if (PeopleOnScreen.Overlap(r, rects[i])) return true;
        return false;
    }

    private static bool OnScreen(Rect r, float w, float h) => r.X >= 0f && r.Y >= 0f && r.XMax <= w && r.YMax <= h;
    private static Rect Shift(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}
