using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Time;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Employees;

/// <summary>
/// A hired employee. It walks by itself between the item sources and the shelves: it fetches the
/// kind the dispatcher names, then carries what it got to a shelf of that kind with room. The items
/// themselves move through the carry stack's exchange once a source or shelf is bound; this decides
/// where the employee walks, when it binds and lets go of a station, and when it decides again.
/// While it walks to a station it holds a place in that station's waiting line.
/// </summary>
public class NPCAI_Helper : CarryMode
{
    public NavAgent agent = null!;
    /// <summary>The bool parameter that plays the walk.</summary>
    public string walkid = PoseParameters.Walk;
    public AnimationController? _anim;
    /// <summary>Alternative models, all hidden in the template; one is shown.</summary>
    public SceneObject[] ModelSelection = Array.Empty<SceneObject>();
    /// <summary>Walking speed; the employee-speed upgrade overwrites it.</summary>
    public float Speed = 10f;
    /// <summary>The kind last sent to fetch; −1 while delivering or when there was nothing to do.</summary>
    public int Towards;
    /// <summary>The running take.</summary>
    public Routine TakeItemCo;
    /// <summary>Seconds of standing left before the employee decides again.</summary>
    public float idleSeconds = IdleRecheck;
    /// <summary>The running shelf check.</summary>
    public Routine cor;
    /// <summary>The running walk tracker.</summary>
    public Routine waitingCorotutine;

    /// <summary>Seconds of standing after which the employee decides again.</summary>
    public const float IdleRecheck = 5f;
    /// <summary>A source spot this close counts as reached: the employee takes without walking.</summary>
    public const float SourceReach = 3f;
    /// <summary>Frames the employee turns towards the station after arriving.</summary>
    public const int TurnFrames = 61;

    private static readonly WaitForSeconds ShelfCheckGap = new(0.1f);

    private Collider? _collider;
    // The delivery decision's shuffled shelves, filled afresh at every decision.
    private readonly List<ItemSetter> _shelves = new();
    // Where the walk under way is headed; only the latest walk's arrival action ever runs.
    private ItemGetter? _fetchFrom;
    private ItemSetter? _deliverTo;
    private Action _arrivedAtSource = null!;
    private Action _arrivedAtShelf = null!;
    // One walk, one take and one shelf check run at a time, each stopping the one before: each runs on
    // an object of its own that is armed again every time, so working allocates nothing.
    private readonly ArrivalTracker _walk = new();
    private TakeRoutine _take = null!;
    private ShelfCheck _shelfCheck = null!;
    // Shelves arrived at whose binding is still to come, oldest first: the bindings are delayed calls
    // of equal delay, so they fire in this order (and each binds its own shelf, however they overlap).
    private readonly Queue<ItemSetter> _binding = new(2);
    private Action _bindNext = null!;

    protected override void Awake()
    {
        base.Awake();
        _arrivedAtSource = () => ArrivedAtSource(_fetchFrom);
        _arrivedAtShelf = () => ArrivedAtShelf(_deliverTo);
        _bindNext = BindNextShelf;
        _take = new TakeRoutine(this);
        _shelfCheck = new ShelfCheck(this);
        _anim = CharacterModels.ShowOne(Scene, ModelSelection);
        agent = GetComponent<NavAgent>()!;
        if (agent != null) agent.Speed = Speed;
        else Log.Error($"Employee '{Name}' has no navigation agent: it cannot walk");
        _collider = GetComponent<Collider>();
    }

    protected override void Start()
    {
        base.Start();
        if (Scene.Get<HelperAIRedirector>() == null) Log.Error($"Employee '{Name}' finds no dispatcher: it has nothing to do");
        // Room for every shelf the store has now, so the first delivery decision does not grow the list.
        _shelves.EnsureCapacity(Scene.FindAll<ItemSetter>().Count);
        checkIfIHaveItems();
        StartRoutine(VLxUpdate());
        Scene.Get<HelperAIRedirector>()?.REgister(this);
    }

    protected override void Update()
    {
        base.Update();
        _anim?.SetLayerWeight(PoseParameters.CarryLayer, currentholding >= 1 ? 1f : 0f);
        IdleRecheckStep();
        KeepChecking();
    }

    // Standing still for 5 s (a walk that ended short, a station that had nothing) makes the employee
    // decide again, so it never stands for good.
    private void IdleRecheckStep()
    {
        if (agent == null) return;
        if (agent.Velocity.LengthSquared() >= 2f)
        {
            idleSeconds = IdleRecheck;
            return;
        }
        idleSeconds -= Time.DeltaTime;
        if (idleSeconds > 0f) return;
        if (_collider != null) _collider.Enabled = false;
        Invoke(nameof(enableCollider), 0.1f);
        checkIfIHaveItems();
        setter = null;
        idleSeconds = IdleRecheck;
    }

    /// <summary>Follows the bought employee steps: capacity and speed reach every employee on the next frame.</summary>
    public void KeepChecking()
    {
        var gm = Scene.Get<GameManager>();
        if (gm == null) return;
        if (gm.GetUpgradeData(UpgradeDataEnum.EmployeeCapacity) is { } capacity) carrycapacity = capacity.level;
        if (gm.GetUpgradeData(UpgradeDataEnum.EmployeeSpeed) is { } speed)
        {
            Speed = speed.level;
            if (agent != null) agent.Speed = Speed;
        }
    }

    public void enableCollider()
    {
        if (_collider != null) _collider.Enabled = true;
    }

    /// <summary>The decision point: empty-handed it goes to fetch, otherwise to deliver.</summary>
    public void checkIfIHaveItems()
    {
        if (currentholding <= 0)
        {
            setter = null;
            GoTakeItem();
        }
        else
        {
            getter = null;
            DeliverItems();
        }
    }

    /// <summary>Asks the dispatcher for a kind and walks to the first active source of it.</summary>
    public void GoTakeItem()
    {
        var dispatcher = Scene.Get<HelperAIRedirector>();
        if (dispatcher == null) return;
        int kind = dispatcher.GetIdToFollow(this);
        Towards = kind;
        if (kind == ItemKinds.None || agent == null || agent.Velocity.LengthSquared() >= 1f) return;
        var source = FirstSource(kind);
        if (source == null) return;
        source.AddToWaitingList(this);
        var spot = source.GetCurrentWaitingLocation(this);
        if (Vector3.Distance(Transform.Position, spot) <= SourceReach)
        {
            // Already standing there: take at once. Waiting for a walk that never starts would leave an
            // empty-handed employee standing beside a full source for good.
            ArrivedAtSource(source);
            return;
        }
        _fetchFrom = source;
        GoTo(spot, source.AI_lookAt, _arrivedAtSource);
    }

    private void ArrivedAtSource(ItemGetter? source)
    {
        if (source == null) return;
        source.RemoveAI(this);
        StopRoutine(TakeItemCo);
        TakeItemCo = StartRoutine(TakeItems(source));
    }

    /// <summary>Binds the source once the employee heads its line, then decides again a second later.</summary>
    public IEnumerator TakeItems(ItemGetter source) => _take.Begin(source);

    /// <summary>The take: wait a frame at a time until the employee heads the source's line (it is out of it on arrival), then bind it.</summary>
    private sealed class TakeRoutine(NPCAI_Helper employee) : IEnumerator
    {
        private ItemGetter _source = null!;
        private bool _waited;
        private int _place;

        public TakeRoutine Begin(ItemGetter source)
        {
            _source = source;
            _waited = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            // Read the place, then wait one frame; go on once the place read was 0 or less.
            if (!_waited || _place > 0)
            {
                _place = _source.GetIndexOfQueue(employee);
                _waited = true;
                return true;
            }
            employee.Log.Debug("Take Item");
            employee.getter = _source;
            _source.RemoveAI(employee);
            employee.Invoke(nameof(checkIfIHaveItems), 1f);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Walks to a shelf drawn at random among those with room for a kind it carries.</summary>
    public void DeliverItems()
    {
        Towards = ItemKinds.None;
        _shelves.Clear();
        var shelves = Scene.FindAll<ItemSetter>();
        for (int i = 0; i < shelves.Count; i++)
            if (shelves[i].IsActiveAndEnabled) _shelves.Add(shelves[i]);
        _shelves.Shuffle(ShuffleStream.Of(Scene));
        foreach (var shelf in _shelves)
        {
            if (shelf.CurrentHolding >= shelf.GetMax() || checkifHasElement(shelf.id) < 1) continue;
            Scene.Get<GameManager>()?.RemoveAI(this);
            shelf.AddToWaitingList(this);
            StopRoutine(cor);
            _deliverTo = shelf;
            GoTo(shelf.GetCurrentWaitingLocation(this), shelf.lookdir, _arrivedAtShelf);
            return;
        }
    }

    private void ArrivedAtShelf(ItemSetter? shelf)
    {
        if (shelf == null) return;
        _binding.Enqueue(shelf);
        Scene.Tweens.DelayedCall(ShelfBindDelay, _bindNext, SceneObject);
    }

    /// <summary>Half a second after arriving at a shelf: the shelf is bound and checked.</summary>
    private void BindNextShelf()
    {
        if (!_binding.TryDequeue(out var shelf)) return;
        setter = shelf;
        StopRoutine(cor);
        cor = StartRoutine(checkifEmpty());
    }

    /// <summary>Seconds between arriving at a shelf and binding it.</summary>
    public const float ShelfBindDelay = 0.5f;

    /// <summary>At the shelf: empty-handed it goes to fetch; a full shelf is let go; otherwise it draws a shelf again.</summary>
    public IEnumerator checkifEmpty() => _shelfCheck.Begin();

    /// <summary>The shelf check as an object armed again for every check.</summary>
    private sealed class ShelfCheck(NPCAI_Helper employee) : IEnumerator
    {
        private bool _waited;

        public ShelfCheck Begin()
        {
            _waited = false;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                employee.Log.Debug("Check if Empty");
                if (employee.currentholding <= 0)
                {
                    employee.checkIfIHaveItems();
                    return false;
                }
                Current = ShelfCheckGap;
                return true;
            }
            Current = null;
            var shelves = employee.Scene.FindAll<ItemSetter>();
            for (int i = 0; i < shelves.Count; i++)
            {
                var shelf = shelves[i];
                if (shelf != employee.setter || !shelf.IsActiveAndEnabled || shelf.CurrentHolding < shelf.GetMax()) continue;
                shelf.RemoveAI(employee);
                employee.setter = null;
                return false;
            }
            employee.checkIfIHaveItems();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Walks to <paramref name="destination"/>; on arrival turns to <paramref name="lookDir"/> and runs <paramref name="onReached"/>. A new walk drops the old one's action.</summary>
    public void GoTo(Vector3 destination, Vector3 lookDir, Action? onReached)
    {
        if (agent != null) agent.Destination = destination;
        StopRoutine(waitingCorotutine);
        waitingCorotutine = StartRoutine(TrackDistance(lookDir, onReached));
    }

    /// <summary>Waits for the arrival, turns towards <paramref name="lookDir"/> for 61 frames, then runs <paramref name="onReached"/>.</summary>
    public IEnumerator TrackDistance(Vector3 lookDir, Action? onReached) =>
        _walk.Begin(this, agent, _anim, walkid, lookDir, TurnFrames, logReached: true, onReached);

    private ItemGetter? FirstSource(int kind)
    {
        var sources = Scene.FindAll<ItemGetter>();
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].IsActiveAndEnabled && sources[i].id == kind) return sources[i];
        return null;
    }
}
