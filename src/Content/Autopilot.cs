using System.Numerics;
using GizmoDepot.Engine;
using GizmoDepot.Game;

namespace GizmoDepot.Content;

/// <summary>
/// Plays the store by itself, the way a player would: it steers only the stick and presses the
/// panels' buttons. It picks up the starting cash, fills up at a source whose shelf has room and
/// stocks the shelf, serves a checkout with a queue (one without a cashier), repairs at a repair desk
/// without a technician, collects the cash on the desks, and once the money covers the cheapest thing
/// on offer (a spot on the floor, the next step of an upgrade or a hire) it walks onto that spot, or
/// into the upgrades zone or the staff room and buys the step on the panel. Its routes go round every
/// zone it does not mean to use. The demo mode, the screenshots, the long runs and the economy
/// benchmark use it. It must come before the player in the scene so its stick value is in place when
/// the player reads it.
/// </summary>
public sealed class Autopilot : Component
{
    public enum Action { Collect, Fill, Stock, Serve, Repair, CollectDesk, Buy, Upgrade }

    private readonly record struct Task(Action Action, Vector3 Goal, SceneObject? Zone, int Kind = -1, Component? Station = null, int Count = 0);

    /// <summary>Repairs it stays at a repair desk for, once there.</summary>
    public int RepairsPerVisit = 3;

    public StoreScene.Handles Store = null!;

    /// <summary>Seconds a player takes to look at an open panel before pressing.</summary>
    public float PanelPause = 0.8f;

    /// <summary>Whether it spends its money on spots and upgrades; without, it only earns (checks on money).</summary>
    public bool Shops = true;

    private Task _task;
    private bool _started, _arrived, _pressed;
    private float _taskTime, _stuckTime, _closest = float.MaxValue;
    private int _stuckCount;
    private readonly List<Vector3> _route = new();
    private int _routeIndex;
    private readonly FloorRoutes _routes = new();

    /// <summary>What the autopilot is doing now.</summary>
    public string State => !_started ? "starting" : $"{_task.Action} {_task.Kind} ({(_arrived ? "there" : "walking")})";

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
        if (!_started)
        {
            // The first frame is the store's own: a pile collected in an earlier run goes at its end.
            _started = Time.FrameCount > 1;
            if (_started) Next();
            return;
        }
        var stick = Vector2.Zero;
        if (!_arrived) _arrived = Walk(ref stick);
        else
        {
            _taskTime += Time.DeltaTime;
            if (Done(_task, player)) Next();
        }
        Scene.Input.Stick = stick;
    }

    // ---- deciding --------------------------------------------------------------------------

    private GameManager Manager => Store.Manager;
    private PlayerController Player => Store.Player;

    private void Next()
    {
        _task = Decide();
        _arrived = false;
        _pressed = false;
        _taskTime = 0f;
        _stuckTime = 0f;
        _closest = float.MaxValue;
        _stuckCount = 0;
        _routes.Plan(Scene, Player.border, Player.Transform.Position, _task.Goal, _task.Zone, _route);
        _routeIndex = 0;
        // A panel opens as the player walks into its zone: one still standing in it from the last
        // press steps out first and walks in again.
        if (_task.Action == Action.Upgrade && _task.Zone != null && InZone(_task.Zone))
        {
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

    private Task Decide()
    {
        if (NearestStartingPile() is { } pile) return new Task(Action.Collect, pile.Transform.Position, null, Station: pile);

        var guide = Guide();
        if (Shops && !guide.Saving && CheapestOffer(guide) is { } offer && Manager.cash >= offer.price)
        {
            if (offer.spot != null) return new Task(Action.Buy, offer.spot.Transform.Position, offer.spot.SceneObject, Station: offer.spot);
            var zone = PanelZone(offer.track);
            return new Task(Action.Upgrade, zone.Transform.Position, zone, Kind: (int)offer.track);
        }

        int held = HeldKind();
        if (held >= 0 && ShelfOf(held) is { } full && full.CurrentHaving < full.GetMax())
            return new Task(Action.Stock, StandAt(full), full.SceneObject, held, full);

        foreach (var desk in Store.Desks)
            if (desk.cashStack >= 1f && desk.cashSensor != null)
                return new Task(Action.CollectDesk, desk.cashSensor.Position + new Vector3(0.3f, 0, 1.9f), null, Station: desk);
        foreach (var desk in RepairDesks())
            if (desk.cashStack >= 1f && desk.cashSensor != null)
                return new Task(Action.CollectDesk, desk.cashSensor.Position + new Vector3(-0.3f, 0, 1.9f), null, Station: desk);

        var busiest = BusiestDesk();
        var emptiest = EmptiestShelf();
        bool holdsRoom = Player.currentholding < Player.carrycapacity;
        if (guide.Repair && RepairDeskWaiting() is { } asked)
            return new Task(Action.Repair, asked.Transform.Position + new Vector3(0, 0, 1.6f), asked.SceneObject, Station: asked, Count: asked.currentcleared + 1);
        if (busiest != null && busiest._Queue.Count >= 3) return Serve(busiest);
        if (emptiest != null && holdsRoom && (held < 0 || held == emptiest.id) && Store.SourceOf(emptiest.id) is { } source)
        {
            _filled[emptiest.id] = Time.Time;
            return new Task(Action.Fill, source.Transform.Position + new Vector3(0, 0, 2.4f), source.SceneObject, emptiest.id, source);
        }
        // Repairs fill the time the shelves and the checkouts leave.
        if (RepairDeskWaiting() is { } repair)
            return new Task(Action.Repair, repair.Transform.Position + new Vector3(0, 0, 1.6f), repair.SceneObject, Station: repair, Count: repair.currentcleared + RepairsPerVisit);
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

    private Task Serve(MainDesk desk) => new(Action.Serve, desk.Transform.Position + new Vector3(0.6f, 0, 1.6f), desk.SceneObject, Station: desk);

    /// <summary>The repair desks open now.</summary>
    private IReadOnlyList<ServiceDesk> RepairDesks() => Scene.FindAll<ServiceDesk>();

    /// <summary>A repair desk without a technician whose line has someone standing at its head.</summary>
    private ServiceDesk? RepairDeskWaiting()
    {
        foreach (var desk in RepairDesks())
            if (!desk.Automatic && desk._queue.Count > 0 && desk._queue[0] is { } head && head.Exists && head.isReady) return desk;
        return null;
    }

    private SceneObject PanelZone(UpgradeDataEnum track) =>
        Store.Areas[track is UpgradeDataEnum.playerspeed or UpgradeDataEnum.playercapacity ? "Upgrades Zone" : StoreLayout.StaffZoneName];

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
                return ((desk._Queue.Count == 0 || desk._automatic) && _taskTime > 3f) || _taskTime > 40f;
            case Action.Repair:
                var repair = (ServiceDesk)task.Station!;
                return repair.currentcleared >= task.Count || repair.Automatic || _taskTime > 40f;
            case Action.CollectDesk:
                return ((CashDesk)task.Station!).cashStack < 1f || _taskTime > 1f;
            case Action.Buy:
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
        bool staff = track is not (UpgradeDataEnum.playerspeed or UpgradeDataEnum.playercapacity);
        var panel = staff ? Store.StaffPanel : Store.UpgradesPanel;
        if (!panel.IsOpen) return _taskTime > 2f;
        if (_taskTime < PanelPause) return false;
        var cm = Store.Interface;
        var button = track switch
        {
            UpgradeDataEnum.playerspeed => cm.playerspeedincreaseBtn,
            UpgradeDataEnum.playercapacity => cm.playerCarryCapacityBtn,
            UpgradeDataEnum.EmployeeSpeed => cm.EmployeeSpeedBtn,
            UpgradeDataEnum.EmployeeCapacity => cm.EmployeeCarryCapacityBtn,
            _ => cm.NewEmployeeBtn,
        };
        // One press a visit: the button stays pressable while the money covers the next step too.
        if (!_pressed && button != null && button.Interactable)
        {
            _pressed = true;
            int before = Index(track);
            button.Click();
            if (Index(track) > before) Purchases.Add((Time.Time, track.ToString()));
        }
        if (_taskTime < PanelPause * 1.6f) return false;
        (staff ? Store.StaffClose : Store.UpgradesClose).Click();
        return true;
    }

    // ---- what is on offer, what needs doing ------------------------------------------------------

    private static readonly UpgradeDataEnum[] PlayerTracks = [UpgradeDataEnum.playercapacity, UpgradeDataEnum.playerspeed];
    private static readonly UpgradeDataEnum[] StaffTracks = [UpgradeDataEnum.NewEmployee, UpgradeDataEnum.EmployeeCapacity, UpgradeDataEnum.EmployeeSpeed];

    /// <summary>What the tutorial's step in progress asks for, as far as the autopilot's choices go.</summary>
    private readonly record struct Guidance(bool Saving, Unlockable? Spot, UpgradeDataEnum? Track, bool Repair);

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
            return goal.type switch
            {
                CommandType.money => new Guidance(Manager.cash < goal.value, null, null, false),
                CommandType.playercapacity => new Guidance(false, null, UpgradeDataEnum.playercapacity, false),
                CommandType.playerspeed => new Guidance(false, null, UpgradeDataEnum.playerspeed, false),
                CommandType.employeecapacity => new Guidance(false, null, UpgradeDataEnum.EmployeeCapacity, false),
                CommandType.employeeSpeed => new Guidance(false, null, UpgradeDataEnum.EmployeeSpeed, false),
                CommandType.employeenumber => new Guidance(false, null, UpgradeDataEnum.NewEmployee, false),
                _ => default,
            };
        if (target.GetComponent<MultpleCallBackTracker>() is { } tracker)
            foreach (var obj in tracker.Objects)
                if (obj?.GetComponent<Unlockable>() is { } spot && spot.Exists && spot.SceneObject.ActiveInHierarchy) return new Guidance(false, spot, null, false);
        return new Guidance(false, null, null, target.GetComponent<ServiceDesk>() != null);
    }

    /// <summary>
    /// The cheapest thing to buy now: a spot on sale, or the next step of a track whose panel's zone
    /// is open (the player's tracks in the upgrades zone, hires and the staff's tracks in the staff room).
    /// A tutorial step that asks for one purchase narrows the choice to it.
    /// </summary>
    private (int price, Unlockable? spot, UpgradeDataEnum track)? CheapestOffer(Guidance guide)
    {
        if (guide.Spot is { } asked) return asked.price > 0 ? (asked.price, asked, default) : null;
        (int price, Unlockable? spot, UpgradeDataEnum track)? best = null;
        if (guide.Track == null)
            foreach (var spot in Store.Spots.Values)
            {
                if (!spot.Exists || !spot.SceneObject.ActiveInHierarchy || spot.price <= 0) continue;
                if (best == null || spot.price < best.Value.price) best = (spot.price, spot, default);
            }
        Consider(PlayerTracks, "Upgrades Zone");
        Consider(StaffTracks, StoreLayout.StaffZoneName);
        return best;

        void Consider(UpgradeDataEnum[] tracks, string zone)
        {
            if (!Store.Areas[zone].ActiveInHierarchy) return;
            foreach (var track in tracks)
                if ((guide.Track == null || guide.Track == track) && Manager.GetUpgradeDataNext(track) is { } next && (best == null || next.price < best.Value.price))
                    best = (next.price, null, track);
        }
    }

    private int Index(UpgradeDataEnum track) => track switch
    {
        UpgradeDataEnum.playerspeed => Manager.playerspeedindex,
        UpgradeDataEnum.playercapacity => Manager.playercapacityindex,
        UpgradeDataEnum.EmployeeSpeed => Manager.employeespeedindex,
        UpgradeDataEnum.EmployeeCapacity => Manager.employeecarrycapacityindex,
        _ => Manager.newemployeeindex,
    };

    private int HeldKind() => Player.objectsinHand.Count > 0 ? Player.objectsinHand[^1].id : -1;

    private ItemSetter? ShelfOf(int kind)
    {
        foreach (var shelf in Scene.FindAll<ItemSetter>())
            if (shelf.id == kind) return shelf;
        return null;
    }

    // When each kind was last fetched, so shelves emptied alike are filled in turn.
    private readonly double[] _filled = new double[3];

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

    private double LastFilled(int kind) => kind >= 0 && kind < _filled.Length ? _filled[kind] : 0;

    /// <summary>The checkout without a cashier with the longest queue.</summary>
    private MainDesk? BusiestDesk()
    {
        MainDesk? best = null;
        foreach (var desk in Store.Desks)
            if (!desk._automatic && desk._Queue.Count > 0 && (best == null || desk._Queue.Count > best._Queue.Count)) best = desk;
        return best;
    }

    private static Vector3 StandAt(ItemSetter shelf) => shelf.Transform.Position + new Vector3(0, 0, -1.8f);

    // ---- walking ---------------------------------------------------------------------------

    /// <summary>Steers along the route; true once at its end. A walk that stops getting anywhere is planned again.</summary>
    private bool Walk(ref Vector2 stick)
    {
        var at = Player.Transform.Position;
        while (_routeIndex < _route.Count && MathX.FlatDistance(at, _route[_routeIndex]) <= 0.35f)
        {
            _routeIndex++;
            _closest = float.MaxValue;
            _stuckCount = 0;
        }
        if (_routeIndex >= _route.Count) return true;
        stick = StickToward(at, _route[_routeIndex], 0.35f);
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
                _routes.Plan(Scene, Player.border, at, _task.Goal, _task.Zone, _route);
                _routeIndex = 0;
                return false;
            }
            _routeIndex++;
            if (_routeIndex >= _route.Count) return true;
        }
        return false;
    }
}
