using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Time;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Stations;

/// <summary>
/// A shelf: a row of slots for one kind of item, filled by carriers and emptied by shopping
/// customers. Every item placed calls one customer, who is given a standing spot in front of the
/// shelf, released a little later and handed items once it stands still at its spot. Employees sent
/// to fill it wait in its own line.
/// </summary>
public class ItemSetter : Component, ITutorialProgress
{
    /// <summary>The slots; their count is the capacity.</summary>
    public List<Transform> Positions = new();
    /// <summary>Customers' standing spots, by place in <see cref="_queue"/>.</summary>
    public List<Transform> AI_standingPos = new();
    /// <summary>Its first entry heads the employees' waiting line.</summary>
    public List<Transform> HelperStandingPos = new();
    /// <summary>The items on the shelf in placing order; entry k lies on slot k.</summary>
    public List<SceneObject> ObjectOnTable = new();
    /// <summary>Shows the name of the kind's current model.</summary>
    public Text? itemName;
    /// <summary>Model names of this kind, by model level.</summary>
    public List<string> itemNames = new();
    public int CurrentHaving;
    public int id;
    /// <summary>Customers called by placed items and not yet handed their items.</summary>
    public List<NPCAI> _queue = new();
    public int lasthaving;
    /// <summary>Direction of the employees' waiting line from its head, used as set (not normalised); places are 2 × this apart.</summary>
    public Vector3 QueueTowards;
    /// <summary>The facing of an employee served at this shelf.</summary>
    public Vector3 lookdir;
    public Action? tutorialCallback;
    public SceneObject? HighlightingObj;
    public Vector3 ogHighlightingSize;
    public float ScaleFactorPercent;
    /// <summary>The count at which the tutorial callback fires; 0 means the capacity.</summary>
    public float TutorialMax;

    /// <summary>The employees' waiting line at this shelf, headed by the first of <see cref="HelperStandingPos"/>.</summary>
    public readonly WaitingLine<NPCAI_Helper> helper = new(spacing: 2f);

    private static readonly WaitForSeconds ReleaseGap = new(2f);
    private Tween _popIn;
    private Vector3 _restingScale;

    public GameManager? gm => Scene.Get<GameManager>();

    /// <summary>The number of items on the shelf. Raising it calls a customer.</summary>
    public int CurrentHolding
    {
        get => CurrentHaving;
        set
        {
            CurrentHaving = value;
            if (value - lasthaving >= 1) CallCustomer();
            if (TutorialMax == CurrentHaving) TutorialCallback.Fire(ref tutorialCallback);
            lasthaving = value;
        }
    }

    /// <summary>Customers owed for items placed while the store was full; called as soon as there is room.</summary>
    public int CustomersOwed { get; private set; }

    private void CallCustomer()
    {
        if (Scene.Get<AISpawner>() is { } spawner && !spawner.HasRoomForShopper())
        {
            // Every item still gets its customer: this one comes once someone has left.
            CustomersOwed++;
            return;
        }
        var customer = Scene.Get<AISpawner>()?.SpawnAI();
        if (customer != null) _queue.Add(customer);
        else Log.Error($"Shelf '{Name}' could not call a customer: no spawner or no customer template");
        for (int i = 0; i < _queue.Count; i++)
        {
            if (i < AI_standingPos.Count && AI_standingPos[i] != null) _queue[i].itemLocation = AtRest(AI_standingPos[i]);
        }
        MakeRoomForReleases();
        CancelInvoke(nameof(startAI));
        Invoke(nameof(startAI), ReleaseDelay);
    }

    /// <summary>Seconds between the last customer called and the release of the queue.</summary>
    private const float ReleaseDelay = 1f;

    // Releases that can be under way at once: one begins at most once a second (a second after the
    // last call) and lasts a gap per customer queued when it begins, so two per customer, and one more.
    // They are made here, where a customer is called (and made), so a release beginning allocates nothing.
    private void MakeRoomForReleases()
    {
        int runs = (int)MathF.Ceiling(_queue.Count * ReleaseGap.Seconds / ReleaseDelay) + 1;
        while (_releases.Count < runs) _releases.Add(new Release(this));
    }

    public int GetMax() => Positions.Count;

    /// <summary>Puts an employee at the end of this shelf's waiting line, unless it is in it already.</summary>
    public void AddToWaitingList(NPCAI_Helper employee) => helper.Add(employee);

    /// <summary>The employee's spot in this shelf's waiting line, or the street point when it is not listed.</summary>
    public Vector3 GetCurrentWaitingLocation(NPCAI_Helper employee)
    {
        var head = HelperStandingPos.Count > 0 && HelperStandingPos[0] != null ? AtRest(HelperStandingPos[0]) : Transform.Position;
        return helper.SpotOf(employee, head, QueueTowards);
    }

    // A spot on the shelf as it stands once the pop-in of a shelf just shown is over.
    private Vector3 AtRest(Transform spot) => HighlightMarker.AtRest(Transform, _popIn, _restingScale, spot);

    /// <summary>Takes an employee out of this shelf's waiting line; those behind it move up.</summary>
    public void RemoveAI(NPCAI_Helper employee) => helper.Remove(employee);

    /// <summary>The facing an employee takes at this shelf.</summary>
    public Vector3 GetLookDir() => lookdir;

    /// <summary>Puts <paramref name="Obj"/> on the next free slot; false when the shelf is full.</summary>
    public bool GiveItem(SceneObject Obj, float TransisitionTime)
    {
        if (CurrentHaving >= GetMax()) return false;
        ObjectOnTable.Add(Obj);
        var t = Obj.Transform;
        t.SetParent(Transform, true);
        var slot = Positions[CurrentHaving];
        // A slot of the shelf's own is reached in the shelf's space: while a shelf that was just shown
        // pops in from a scale of zero, every slot's world position collapses onto the shelf's origin,
        // and a jump aimed there would leave the item off its slot for good.
        if (slot.Parent == Transform) t.TweenLocalJump(slot.LocalPosition, 5f, 1, TransisitionTime).SetEase(Ease.InOutSine);
        else t.TweenJump(slot.Position, 5f, 1, TransisitionTime).SetEase(Ease.InOutSine);
        var resting = Obj.GetComponent<item>()?.OgScale ?? t.LocalScale;
        t.TweenScale(resting, TransisitionTime).SetEase(Ease.InOutSine);
        var e = slot.LocalEulerAngles;
        t.TweenLocalRotate(new Vector3(MathX.Wrap360(e.X), MathX.Wrap360(e.Y), MathX.Wrap360(e.Z)), TransisitionTime);
        CurrentHolding = CurrentHaving + 1;
        return true;
    }

    /// <summary>
    /// Hands out the item placed last; it stays where it lies until the caller takes it over.
    /// An empty shelf answers none and its count stays at 0.
    /// </summary>
    public SceneObject? GetItem()
    {
        if (ObjectOnTable.Count == 0) return null;
        var last = ObjectOnTable[^1];
        ObjectOnTable.RemoveAt(ObjectOnTable.Count - 1);
        CurrentHolding = CurrentHaving - 1;
        return last;
    }

    public float GetTutorialMax() => TutorialMax;

    public float getTutorialStatus() => CurrentHaving;

    public void startAI() => StartRoutine(NextRelease().Begin());

    // The release runs, each armed again once it has ended: a later call may start one while an
    // earlier one still releases, and each keeps its own place in the queue. Hiding the shelf ends
    // their routines, and so the runs.
    private readonly List<Release> _releases = new(2);

    private Release NextRelease()
    {
        foreach (var run in _releases)
            if (run.Idle) return run;
        var fresh = new Release(this);
        _releases.Add(fresh);
        return fresh;
    }

    /// <summary>Releases the queued customers, newest first, 2 s apart.</summary>
    private sealed class Release(ItemSetter shelf) : IEnumerator
    {
        private int _next;
        private bool _running;

        /// <summary>Not releasing: it ended, never began, or its routine was stopped (see <see cref="Stopped"/>).</summary>
        public bool Idle => !_running;

        /// <summary>Its routine was stopped: it is free for the next release.</summary>
        public void Stopped() => _running = false;

        public Release Begin()
        {
            _next = shelf._queue.Count - 1;
            _running = true;
            Current = null;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!_running) return false;
            // Past the gap after the customer last released: on to the next one.
            if (Current != null) _next--;
            if (_next < 0)
            {
                _running = false;
                Current = null;
                return false;
            }
            var queue = shelf._queue;
            if (_next < queue.Count && queue[_next] != null && queue[_next].Exists) queue[_next].StartMoving();
            else shelf.Log.Debug("Exception Handled");
            Current = ReleaseGap;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Hands items to every released customer that stands still at its spot, and calls the customers owed while there is room.</summary>
    public void checkifPlayerReacheditsDestination()
    {
        while (CustomersOwed > 0 && Scene.Get<AISpawner>() is { } spawner && spawner.HasRoomForShopper())
        {
            CustomersOwed--;
            CallCustomer();
        }
        for (int i = _queue.Count - 1; i >= 0; i--)
        {
            if (i >= _queue.Count) continue;
            var customer = _queue[i];
            if (customer == null || !customer.Exists)
            {
                // A customer that is gone can never take its items; it only held its place.
                _queue.RemoveAt(i);
                continue;
            }
            if (customer.isAgentStandingwhereItShould() && customer.startMovementCalled)
            {
                customer.TakeItem(this);
                _queue.RemoveAt(i);
            }
        }
    }

    protected override void Update()
    {
        if (itemName == null) return;
        var manager = gm;
        if (manager == null)
        {
            Log.Debug("Gamemanager not found");
            return;
        }
        int level = manager.GetLevelBasedOnLevel(id);
        if (level >= 0 && level < itemNames.Count) itemName.Value = itemNames[level];
    }

    protected override void OnEnable()
    {
        if (HighlightingObj != null) ogHighlightingSize = HighlightingObj.Transform.LocalScale;
        HighlightMarker.PopIn(Transform, ref _popIn, ref _restingScale);
        helper.MakeRoom(Scene.Get<HelperAIRedirector>()?.StaffCount ?? 0);
    }

    // Hiding the shelf has stopped the routines of its releases.
    protected override void OnDisable()
    {
        foreach (var run in _releases) run.Stopped();
    }

    protected override void Start()
    {
        if (TutorialMax == 0) TutorialMax = GetMax();
        foreach (var spot in AI_standingPos) spot?.LookAt(Transform.Position);
        InvokeRepeating(nameof(checkifPlayerReacheditsDestination), 7f, 2f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HighlightMarker.IsPlayer(other)) HighlightMarker.Swell(HighlightingObj, ogHighlightingSize, ScaleFactorPercent);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!HighlightMarker.IsPlayer(other) || HighlightingObj == null) return;
        HighlightMarker.Rest(HighlightingObj, ogHighlightingSize);
        Log.Debug("Player EXit");
    }
}
