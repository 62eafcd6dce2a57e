using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Autoplay;

/// <summary>
/// Plays the store by itself, the way a player would: it steers only the stick and presses the
/// panels' buttons. It picks up the starting cash, fills up at a source whose shelf has room and
/// stocks the shelf, serves a checkout with a queue (one without a cashier), repairs at a repair desk
/// without a technician, collects the cash on the desks, and once the money covers the cheapest thing
/// on offer (a spot on the floor, the next step of an upgrade or a hire) it walks onto that spot, or
/// into the upgrades zone or the staff room and buys the step on the panel. Its routes go round every
/// zone it does not mean to use. Its <see cref="Pace"/> says how fast it plays: at once, or with the
/// hesitations and held keys of a person new to the store. The demo mode, the screenshots, the long
/// runs and the economy benchmark use it. It must come before the player in the scene so its stick
/// value is in place when the player reads it.
/// </summary>
public sealed class Autopilot : Component
{
    public enum Action { Collect, Fill, Stock, Serve, Repair, CollectDesk, Buy, Upgrade }

    private readonly record struct Task(Action Action, Vector3 Goal, SceneObject? Zone, int Kind = -1, Component? Station = null, int Count = 0);

    /// <summary>Repairs it stays at a repair desk for, once there.</summary>
    public int RepairsPerVisit = 3;

    public StoreScene.Handles Store = null!;

    /// <summary>How fast it plays; set before its first frame.</summary>
    public AutopilotPace Pace = AutopilotPace.Fast;

    /// <summary>Whether it spends its money on spots and upgrades; without, it only earns (checks on money).</summary>
    public bool Shops = true;

    private Task _task;
    private bool _started, _arrived, _pressed;
    private float _taskTime, _stuckTime, _closest = float.MaxValue;
    // A pace that hesitates: its own draws (so the fast pace leaves the scene's stream as it was), the
    // look before the next decision, the panel's pause and the serving bout of this task.
    private GameRandom? _random;
    private float _looking, _panelPause, _panelOpen = -1f, _bout;
    // Held keys: the keys down, how long until the next look, how long of that they stay down.
    private Vector2 _keys;
    private float _lookIn, _holdFor;
    // A serving bout that ended with customers still queued: the next decision goes to other work if there is any.
    private bool _leftTill;
    private int _stuckCount;
    private readonly List<Vector3> _route = new();
    private Vector3 _routeFrom;
    private int _routeIndex;
    private readonly FloorRoutes _routes = new();

    /// <summary>What the autopilot is doing now.</summary>
    public string State => !_started ? "starting" : _looking > 0f ? "looking" : $"{_task.Action} {_task.Kind} ({(_arrived ? "there" : "walking")})";

    /// <summary>Seconds spent so far looking before decisions, walking, serving at a till, and at the other work there.</summary>
    public double Looking, Walking, Serving, Working;

    /// <summary>Decisions made so far, and the looks before them (a fast pace decides without one).</summary>
    public int Decisions, Looks;

    /// <summary>Whether it is on its way to buy <paramref name="spot"/>, or buying it.</summary>
    public bool Buying(Unlockable spot) => _started && _task.Action == Action.Buy && _task.Station == spot;

    /// <summary>Purchases made so far, in order, with the game time of each (spot ids, or the track bought).</summary>
    public readonly List<(double time, string what)> Purchases = new();

    /// <summary>The stick value that walks from <paramref name="from"/> toward <paramref name="goal"/>, easing off near it.</summary>
    public static Vector2 StickToward(Vector3 from, Vector3 goal, float tolerance)
    {
        var d = MathX.Flat(goal - from);
        float dist = d.Length();
        return dist <= tolerance ? Vector2.Zero : new Vector2(d.X, d.Z) / dist * MathF.Min(1f, 0.3f + dist / 1.5f);
    }

    protected override void Update()
    {
        var player = Store.Player;
        if (player == null || !player.Exists) return;
        if (ReadingWelcome()) return;
        if (!_started)
        {
            // The first frame is the store's own: a pile collected in an earlier run goes at its end.
            _started = Time.FrameCount > 1;
            if (_started)
            {
                if (Pace.Draws) _random = new GameRandom(Scene.Random.Range(0, int.MaxValue));
                Decide();
            }
            return;
        }
        var stick = Vector2.Zero;
        float dt = Time.DeltaTime;
        if (_looking > 0f)
        {
            Looking += dt;
            _looking -= dt;
            if (_looking <= 0f) Next();
        }
        else if (!_arrived)
        {
            Walking += dt;
            _arrived = Walk(ref stick);
        }
        else
        {
            if (_task.Action == Action.Serve) Serving += dt; else Working += dt;
            _taskTime += dt;
            if (Done(_task, player)) Decide();
        }
        Scene.Input.Stick = stick;
    }

    private float _welcomeRead;

    /// <summary>
    /// The welcome back at launch: read for the pace's panel pause (the middle of its range, without
    /// a draw, so the rest of the game's play is as it would be), then closed with its button.
    /// </summary>
    private bool ReadingWelcome()
    {
        if (Store.Numbers?.Welcome is not { IsOpen: true } welcome) return false;
        Scene.Input.Stick = Vector2.Zero;
        _welcomeRead += Time.UnscaledDeltaTime;
        if (_welcomeRead >= (Pace.PanelPause.min + Pace.PanelPause.max) / 2f && UIEventSystem.For(Scene).TopmostOpenPanel() == welcome.Panel)
        {
            _welcomeRead = 0f;
            welcome.Collect?.Click();
        }
        return true;
    }

    /// <summary>A draw in [min, max] from the pace's own generator (the minimum without one).</summary>
    private float Draw((float min, float max) range) => _random?.Range(range.min, range.max) ?? range.min;

    /// <summary>Decides on the next task: at once, or after a look of the pace's reaction time.</summary>
    private void Decide()
    {
        Decisions++;
        _looking = Draw(Pace.Reaction);
        if (_looking > 0f) Looks++;
        else Next();
    }

    // ---- deciding --------------------------------------------------------------------------

    private GameManager Manager => Store.Manager;
    private PlayerController Player => Store.Player;

    private void Next()
    {
        _looking = 0f;
        _task = Choose();
        _leftTill = false;
        _arrived = false;
        _pressed = false;
        _panelOpen = -1f;
        _panelPause = Draw(Pace.PanelPause);
        _bout = Draw(Pace.ServeBout);
        _keys = Vector2.Zero;
        _lookIn = _holdFor = 0f;
        _taskTime = 0f;
        _stuckTime = 0f;
        _closest = float.MaxValue;
        _stuckCount = 0;
        Plan(Player.Transform.Position);
        // A panel opens as the player walks into its zone: one still standing in it from the last
        // press steps out first and walks in again.
        if (_task.Action == Action.Upgrade && _task.Zone != null && InZone(_task.Zone))
        {
            _routeFrom = Player.Transform.Position;
            _route.Clear();
            _route.Add(_task.Goal + new Vector3(0, 0, -(StoreLayout.SpotSize / 2f + 1.2f)));
            _route.Add(_task.Goal);
        }
    }

    private bool InZone(SceneObject zone)
    {
        var d = MathX.Flat(Player.Transform.Position - zone.Transform.Position);
        float reach = StoreLayout.SpotSize / 2f + 0.5f;
        return MathF.Abs(d.X) < reach && MathF.Abs(d.Z) < reach;
    }

    private Task Choose()
    {
        if (NearestStartingPile() is { } pile) return new Task(Action.Collect, pile.Transform.Position, null, Station: pile);

        var guide = Guide();
        if (Shops && !guide.Saving && CheapestOffer(guide) is { } offer && Manager.cash >= offer.price)
        {
            if (offer.spot != null) return new Task(Action.Buy, offer.spot.Transform.Position, offer.spot.SceneObject, Station: offer.spot);
            var zone = PanelZone(offer.track);
            return new Task(Action.Upgrade, StandPoint.Of(zone), zone, Kind: (int)offer.track);
        }

        int held = HeldKind();
        if (held >= 0 && ShelfOf(held) is { } full && full.CurrentHaving < full.GetMax())
            return new Task(Action.Stock, StandPoint.Of(full), full.SceneObject, held, full);
        // A step that asks for customers served sends it to the till the step points at, as it would a
        // player, while there are customers to serve there or on their way (each item on a shelf calls one).
        if (guide.Serve && Store.Tutorial?.StepInProgress?.Position?.GetComponent<MainDesk>() is { } till && (till._Queue.Count > 0 || AnyShelfStocked()))
            return Serve(till);

        foreach (var desk in Store.Desks)
            if (desk.cashStack >= 1f && desk.cashSensor != null)
                return new Task(Action.CollectDesk, StandPoint.Of(desk.cashSensor.SceneObject), null, Station: desk);
        foreach (var desk in RepairDesks())
            if (desk.cashStack >= 1f && desk.cashSensor != null)
                return new Task(Action.CollectDesk, StandPoint.Of(desk.cashSensor.SceneObject), null, Station: desk);

        var busiest = BusiestDesk();
        var emptiest = EmptiestShelf();
        bool holdsRoom = Player.currentholding < Player.carrycapacity;
        if (guide.Repair && RepairDeskWaiting() is { } asked)
            return new Task(Action.Repair, StandPoint.Of(asked), asked.SceneObject, Station: asked, Count: asked.currentcleared + 1);
        // One who just left a till for other work does that work first, if there is any.
        bool leaving = _leftTill && ((emptiest != null && holdsRoom) || RepairDeskWaiting() != null);
        if (busiest != null && busiest._Queue.Count >= 3 && !leaving) return Serve(busiest);
        if (emptiest != null && holdsRoom && (held < 0 || held == emptiest.id) && Store.SourceOf(emptiest.id) is { } source)
        {
            _filled[emptiest.id] = Time.Time;
            return new Task(Action.Fill, StandPoint.Of(source), source.SceneObject, emptiest.id, source);
        }
        // Repairs fill the time the shelves and the checkouts leave.
        if (RepairDeskWaiting() is { } repair)
            return new Task(Action.Repair, StandPoint.Of(repair), repair.SceneObject, Station: repair, Count: repair.currentcleared + RepairsPerVisit);
        return Serve(busiest ?? Store.Desk);
    }

    /// <summary>The nearest starting pile lying out with its money, if any.</summary>
    private CashPile? NearestStartingPile()
    {
        CashPile? nearest = null;
        foreach (var pile in Store.StartingPiles)
            if (pile.Exists && pile.SceneObject.ActiveInHierarchy && pile.money > 0f
                && (nearest == null || MathX.FlatDistance(pile.Transform.Position, Player.Transform.Position) < MathX.FlatDistance(nearest.Transform.Position, Player.Transform.Position)))
                nearest = pile;
        return nearest;
    }

    private Task Serve(MainDesk desk) => new(Action.Serve, StandPoint.Of(desk), desk.SceneObject, Station: desk);

    /// <summary>The repair desks open now.</summary>
    private IReadOnlyList<ServiceDesk> RepairDesks() => Scene.FindAll<ServiceDesk>();

    /// <summary>A repair desk without a technician whose line has someone standing at its head.</summary>
    private ServiceDesk? RepairDeskWaiting()
    {
        foreach (var desk in RepairDesks())
            if (!desk.Automatic && desk._queue.Count > 0 && desk._queue[0] is { } head && head.Exists && head.isReady) return desk;
        return null;
    }

    private SceneObject PanelZone(UpgradeDataEnum track) => Store.Areas[Store.Definition.Layout.PanelZone(Manager.TrackOf(track)!.Panel)];

    private bool Done(Task task, PlayerController player)
    {
        switch (task.Action)
        {
            case Action.Collect:
                return task.Station is not CashPile { Exists: true, money: > 0f } || _taskTime > 2f;
            case Action.Fill:
                return player.currentholding >= player.carrycapacity || _taskTime > 8f;
            case Action.Stock:
                return player.checkifHasElement(task.Kind) == 0 || ((ItemSetter)task.Station!).CurrentHaving >= ((ItemSetter)task.Station).GetMax() || _taskTime > 8f;
            case Action.Serve:
                var desk = (MainDesk)task.Station!;
                // A checkout with a cashier serves itself: nothing to wait for there.
                if ((desk._Queue.Count == 0 || desk._automatic) && _taskTime > 3f) return true;
                // Served a while: a newcomer goes to do other work, unless the guide asks for customers served.
                if (_taskTime <= _bout || (Pace.LeavesTill && Guide().Serve)) return false;
                _leftTill = Pace.LeavesTill;
                return true;
            case Action.Repair:
                var repair = (ServiceDesk)task.Station!;
                return repair.currentcleared >= task.Count || repair.Automatic || _taskTime > 40f;
            case Action.CollectDesk:
                return ((CashDesk)task.Station!).cashStack < 1f || _taskTime > 1f;
            case Action.Buy:
                // Stands on the spot a moment at least, as a player who means to buy it does (a spot pays only to one who stops).
                if (_taskTime < AutopilotPace.Dwell) return false;
                var spot = (Unlockable)task.Station!;
                if (!spot.Exists)
                {
                    Purchases.Add((Time.Time, spot.id));
                    return true;
                }
                return Manager.cash <= 0 || _taskTime > 30f;
            case Action.Upgrade:
                return PressOnPanel((UpgradeDataEnum)task.Kind);
            default:
                return true;
        }
    }

    // In the upgrades zone or the staff room: the panel is open; look at it a moment, press the step, then close it.
    private bool PressOnPanel(UpgradeDataEnum track)
    {
        var (panel, close) = StoreTracks.PanelOf(Store, Manager.TrackOf(track)!.Panel);
        if (!panel.IsOpen) return _taskTime > 2f;
        // Stands still in the zone a moment, and looks at the panel from when it saw it open.
        if (_panelOpen < 0f) _panelOpen = _taskTime - Time.DeltaTime;
        float looked = _taskTime - _panelOpen;
        if (_taskTime < AutopilotPace.Dwell || looked < _panelPause) return false;
        var button = Store.Interface.ButtonOf(track);
        // One press a visit: the button stays pressable while the money covers the next step too.
        if (!_pressed && button != null && button.Interactable)
        {
            _pressed = true;
            int before = Manager.IndexOf(track);
            button.Click();
            if (Manager.IndexOf(track) > before) Purchases.Add((Time.Time, track.ToString()));
        }
        if (looked < _panelPause * 1.6f) return false;
        close.Click();
        return true;
    }

    // ---- what is on offer, what needs doing ------------------------------------------------------


    /// <summary>What the tutorial's step in progress asks for, as far as the autopilot's choices go.</summary>
    private readonly record struct Guidance(bool Saving, Unlockable? Spot, UpgradeDataEnum? Track, bool Repair, bool Serve = false);

    /// <summary>
    /// Follows the tutorial like a player reading its panel: a step that waits on a spot or an upgrade
    /// step is what it buys next, a step that asks to save up keeps the money, a repair step sends it
    /// to the repair desk. Without a guided run in progress nothing is asked.
    /// </summary>
    private Guidance Guide()
    {
        var t = Store.Tutorial;
        if (t == null || !t.Exists || t.Complete || !t.Activatetutorial || t.StepInProgress?.Position is not { Exists: true } target) return default;
        if (target.GetComponent<TutorialCommands>() is { } goal)
            return goal.Track is { } track ? new Guidance(false, null, track, false)
                : goal.type == CommandType.money ? new Guidance(Manager.cash < goal.value, null, null, false) : default;
        if (target.GetComponent<MultpleCallBackTracker>()?.FirstShown<Unlockable>() is { } spot) return new Guidance(false, spot, null, false);
        return new Guidance(false, null, null, target.GetComponent<ServiceDesk>() != null, target.GetComponent<MainDesk>() != null);
    }

    /// <summary>
    /// The cheapest thing to buy now (<see cref="StoreOffers"/>). A tutorial step that asks for one
    /// purchase narrows the choice to it.
    /// </summary>
    private (int price, Unlockable? spot, UpgradeDataEnum track)? CheapestOffer(Guidance guide)
    {
        if (guide.Spot is { } asked) return asked.price > 0 ? (asked.price, asked, default) : null;
        return StoreOffers.Cheapest(Store, guide.Track) is { } offer ? (offer.Price, offer.Spot, offer.Track) : null;
    }

    private int HeldKind() => Player.objectsinHand.Count > 0 ? Player.objectsinHand[^1].id : ItemKinds.None;

    private bool AnyShelfStocked()
    {
        foreach (var shelf in Scene.FindAll<ItemSetter>())
            if (shelf.CurrentHaving > 0) return true;
        return false;
    }

    private ItemSetter? ShelfOf(int kind)
    {
        foreach (var shelf in Scene.FindAll<ItemSetter>())
            if (shelf.id == kind) return shelf;
        return null;
    }

    // When each kind was last fetched, so shelves emptied alike are filled in turn.
    private readonly Dictionary<int, double> _filled = new();

    /// <summary>The shelf on show with the most free slots (two at least); on a tie the one filled longest ago.</summary>
    private ItemSetter? EmptiestShelf()
    {
        ItemSetter? best = null;
        int bestFree = 1;
        foreach (var shelf in Scene.FindAll<ItemSetter>())
        {
            int free = shelf.GetMax() - shelf.CurrentHaving;
            if (free > bestFree || (free == bestFree && best != null && LastFilled(shelf.id) < LastFilled(best.id)))
            {
                best = shelf;
                bestFree = free;
            }
        }
        return best;
    }

    private double LastFilled(int kind) => _filled.GetValueOrDefault(kind);

    /// <summary>The checkout without a cashier with the longest queue.</summary>
    private MainDesk? BusiestDesk()
    {
        MainDesk? best = null;
        foreach (var desk in Store.Desks)
            if (!desk._automatic && desk._Queue.Count > 0 && (best == null || desk._Queue.Count > best._Queue.Count)) best = desk;
        return best;
    }

    // ---- walking ---------------------------------------------------------------------------

    /// <summary>Steers along the route; true once at its end. A walk that stops getting anywhere is planned again.</summary>
    private bool Walk(ref Vector2 stick)
    {
        var at = Player.Transform.Position;
        while (_routeIndex < _route.Count && Reached(at, _routeIndex))
        {
            _routeIndex++;
            _closest = float.MaxValue;
            _stuckCount = 0;
            // A corner seen coming: the keys change there, a moment late.
            if (Pace.HeldKeys) _lookIn = MathF.Min(_lookIn, Draw(CornerLate));
        }
        if (_routeIndex >= _route.Count) return true;
        stick = Pace.HeldKeys ? HeldKeys(at, _route[_routeIndex], _routeIndex == _route.Count - 1) : StickToward(at, _route[_routeIndex], 0.35f);
        // Held still by the guide's camera pan: not stuck, only waiting for control back.
        if (!Player.Movement) return false;

        // Held by a wall or a crowd (standing still, or pushed to and fro): after a second without
        // getting closer, skip this waypoint; after ten seconds of it, plan the whole walk again.
        float left = MathX.FlatDistance(at, _route[_routeIndex]);
        if (left < _closest - 0.05f)
        {
            _closest = left;
            _stuckTime = 0f;
        }
        else _stuckTime += Time.DeltaTime;
        if (_stuckTime > 1f)
        {
            _stuckTime = 0f;
            _closest = float.MaxValue;
            if (++_stuckCount >= 10)
            {
                _stuckCount = 0;
                Plan(at);
                return false;
            }
            _routeIndex++;
            if (_routeIndex >= _route.Count) return true;
        }
        return false;
    }

    private void Plan(Vector3 from)
    {
        _routeFrom = from;
        _routes.Plan(Scene, Player.border, from, _task.Goal, _task.Zone, _route, eightWays: Pace.HeldKeys);
        _routeIndex = 0;
    }

    /// <summary>
    /// Whether the walk is at waypoint <paramref name="i"/>: near enough to the end of the walk, or to
    /// a corner on the way; with held keys a corner counts once walked up to (a person turns there
    /// rather than come back for it).
    /// </summary>
    private bool Reached(Vector3 at, int i)
    {
        var point = _route[i];
        float left = MathX.FlatDistance(at, point);
        if (i == _route.Count - 1) return left <= Pace.Arrival;
        if (!Pace.HeldKeys) return left <= 0.35f;
        var from = i == 0 ? _routeFrom : _route[i - 1];
        return left <= 0.35f || Vector3.Dot(MathX.Flat(at - point), MathX.Flat(point - from)) >= 0f;
    }

    /// <summary>With held keys, how late the keys change at a corner of the route, at least and at most (seconds).</summary>
    private static readonly (float min, float max) CornerLate = (0f, 0.1f);

    /// <summary>
    /// The stick of a player walking with direction keys toward <paramref name="goal"/>: one of eight
    /// ways at full length, chosen at each look and held until the next. Near the end of the walk the
    /// keys go down only for a short tap, about as long as the rest of the way takes (a person's
    /// judgement of it, a fifth off either way), then come up until the next look.
    /// </summary>
    private Vector2 HeldKeys(Vector3 at, Vector3 goal, bool last)
    {
        float dt = Time.DeltaTime;
        _lookIn -= dt;
        _holdFor -= dt;
        if (_lookIn <= 0f)
        {
            _lookIn = Draw(Pace.KeyLook);
            var d = MathX.Flat(goal - at);
            _keys = Keys(new Vector2(d.X, d.Z));
            _holdFor = _lookIn;
            float speed = MathF.Max(0.5f, Player.Speed), along = Vector2.Dot(new Vector2(d.X, d.Z), _keys);
            if (last && along < speed * _lookIn) _holdFor = MathF.Max(dt, along / speed * Draw((0.8f, 1.2f)));
        }
        return _holdFor > 0f ? _keys : Vector2.Zero;
    }

    /// <summary>The direction keys nearest to <paramref name="direction"/>: one of eight ways, at full length.</summary>
    public static Vector2 Keys(Vector2 direction)
    {
        if (direction == Vector2.Zero) return Vector2.Zero;
        float eighth = MathF.PI / 4f;
        float angle = MathF.Round(MathF.Atan2(direction.Y, direction.X) / eighth) * eighth;
        var keys = new Vector2(MathF.Round(MathF.Cos(angle)), MathF.Round(MathF.Sin(angle)));
        return Vector2.Normalize(keys);
    }
}
