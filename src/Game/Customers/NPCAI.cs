using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Time;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Customers;

/// <summary>
/// A shopping customer. Called in by a shelf, it walks to its spot there, takes items, queues at the
/// checkout desk with the shortest queue, is handed its delivery box, pays as it sets out and leaves
/// the store, where it is destroyed. The shelf and the desk take the decisions; the customer walks.
/// </summary>
public class NPCAI : CarryMode
{
    /// <summary>Where the customer stood when its start-up ran.</summary>
    public Vector3 startPos;
    public NavAgent agent = null!;
    /// <summary>Set by the first <see cref="StartMoving"/>; the shelf only serves released customers.</summary>
    public bool startMovementCalled;
    /// <summary>The customer's standing spot at its shelf.</summary>
    public Vector3 itemLocation;
    public AnimationController? _anim;
    // The walks' trackers, armed again once their walk has ended: walking allocates nothing once they exist.
    private readonly ArrivalTrackers _walks = new();
    /// <summary>While set the customer never goes to a checkout.</summary>
    public bool final;
    /// <summary>Alternative character models, all hidden in the template; one is shown.</summary>
    public SceneObject[] ModelSelection = Array.Empty<SceneObject>();
    public string walkid = PoseParameters.Walk;
    /// <summary>Where the delivery box is held.</summary>
    public Transform? boxplace;
    /// <summary>True: arrival is tracked by the "Trackdistance" timer; false: by a routine per walk.</summary>
    public bool DonTUseCoRoutine = true;
    /// <summary>The desk whose queue the customer joined.</summary>
    public MainDesk? Considered;
    /// <summary>Sum of the prices of the items taken; paid into the desk on leaving.</summary>
    public int moneywillgive;
    public Vector3 finallook;
    public Action? onreached;

    public const float TakeInterval = 0.3f;
    public const float LeaveTimeout = 25f;
    /// <summary>Frames a customer tracked by a routine turns towards its facing after arriving.</summary>
    public const int TurnFrames = 61;
    private static readonly Vector3 QueueFacing = new(0f, 0f, 1f);

    protected override void Awake()
    {
        base.Awake();
        agent = GetComponent<NavAgent>()!;
        _anim = CharacterModels.ShowOne(Scene, ModelSelection);
        _takeNext = TakeNext;
        boxplace?.ReserveChildren(1);
        _destroySelf = () => Destroy(SceneObject);
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(0.5f);
        startPos = Transform.Position;
        if (agent != null) agent.IsStopped = true;
        Invoke(nameof(StartMoving), 15f);
    }

    /// <summary>Sets off towards <see cref="itemLocation"/>; later calls only resume a stopped agent.</summary>
    public void StartMoving()
    {
        if (agent == null) return;
        agent.IsStopped = false;
        if (startMovementCalled) return;
        startMovementCalled = true;
        agent.Destination = itemLocation;
    }

    /// <summary>The agent has come to rest at the end of its path.</summary>
    public bool isAgentStandingwhereItShould() => Arrival.AtPathEnd(agent);

    public float GetApproxdistanceToReach() => agent?.RemainingDistance ?? 0f;

    /// <summary>Takes up to <see cref="CarryMode.carrycapacity"/> items from the shelf, 0.3 s apart.</summary>
    public void TakeItem(ItemSetter s)
    {
        for (int i = 0; i < carrycapacity; i++)
        {
            _takingFrom.Enqueue(s);
            Scene.Tweens.DelayedCall(i * TakeInterval, _takeNext, SceneObject);
        }
    }

    // The shelves of the takes still to come, oldest first: they are delayed calls made in order of
    // their delays, so they fire in this order.
    private readonly Queue<ItemSetter> _takingFrom = new(1);
    private Action _takeNext = null!, _destroySelf = null!;

    private void TakeNext()
    {
        if (_takingFrom.TryDequeue(out var s)) TakeOne(s);
    }

    private void TakeOne(ItemSetter s)
    {
        // The shelf may have run out: the customer then takes nothing this time and pays nothing for it.
        var obj = s != null && s.Exists ? s.GetItem() : null;
        if (obj != null && obj.Exists)
        {
            AddItem(obj, true);
            moneywillgive += obj.GetComponent<item>()?.GetItemPrice() ?? 0;
        }
        CancelInvoke(nameof(NavigateToCheckOut));
        Invoke(nameof(NavigateToCheckOut), 0.5f);
    }

    public void NavigateToCheckOut()
    {
        if (final) return;
        Log.Debug("<color=green>Checkout</color>");
        Invoke(nameof(delayedCheckOut), 0.5f);
    }

    /// <summary>Joins the active checkout desk with the fewest queued customers (the first found on a tie).</summary>
    public void delayedCheckOut()
    {
        if (currentholding <= 0)
        {
            // Nothing was left on the shelf for this customer: there is nothing to pay for, so it leaves.
            Considered = null;
            LeaveStore();
            return;
        }
        Considered = null;
        int best = 100;
        foreach (var desk in Scene.FindAll<MainDesk>())
        {
            if (!desk.IsActiveAndEnabled) continue;
            if (desk._Queue.Count < best)
            {
                Considered = desk;
                best = desk._Queue.Count;
            }
        }
        if (Considered == null) return;
        Considered.RegisterintoQueue(this);
        GoTo(Considered.getQueueLocation(this), QueueFacing, null);
    }

    /// <summary>Walks to <paramref name="destination"/>, faces <paramref name="lookDir"/> on arrival, then calls back.</summary>
    public void GoTo(Vector3 destination, Vector3 lookDir, Action? OnReachedCallback)
    {
        if (agent != null) agent.Destination = destination;
        if (DonTUseCoRoutine)
        {
            onreached = OnReachedCallback;
            finallook = lookDir;
            CancelInvoke(nameof(Trackdistance));
            InvokeRepeating(nameof(Trackdistance), 0.1f, 0.1f);
        }
        else StartRoutine(_walks.Track(this, agent, _anim, walkid, lookDir, TurnFrames, logReached: false, OnReachedCallback));
    }

    /// <summary>Arrival tick of the timer tracker, every 0.1 s.</summary>
    public void Trackdistance()
    {
        _anim?.SetBool(walkid, true);
        if (!Arrival.AtDestination(agent)) return;
        _anim?.SetBool(walkid, false);
        Transform.TweenForward(finallook, 1f);
        Transform.Forward = finallook;
        // Cleared before the call, so a callback that starts a new walk keeps its own tracking.
        var callback = onreached;
        onreached = null;
        CancelInvoke(nameof(Trackdistance));
        callback?.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        if (_anim == null) return;
        _anim.SetBool(PoseParameters.Walk, agent != null && agent.Velocity != Vector3.Zero);
        _anim.SetLayerWeight(PoseParameters.CarryLayer, currentholding > 0 ? 1f : 0f);
    }

    /// <summary>Takes the delivery box into the customer's hands, then calls <paramref name="act"/>.</summary>
    public void GiveBoxToAI(SceneObject box, Action act)
    {
        var hands = boxplace ?? Transform;
        var t = box.Transform;
        t.SetParent(hands, true);
        t.TweenLocalMove(Vector3.Zero, 0.2f).SetEase(Ease.InOutSine).OnComplete(act);
        t.TweenLocalRotate(new Vector3(-90f, 0f, 0f), 0.2f).SetEase(Ease.InOutSine);
    }

    /// <summary>Pays at once and walks out to the street; gone on arrival or after 25 s.</summary>
    public void GoOutside()
    {
        LeaveStore();
        PayMoney();
    }

    /// <summary>On its way out to the street: it queues nowhere any more.</summary>
    public bool Leaving { get; private set; }

    private void LeaveStore()
    {
        Leaving = true;
        float x = Scene.Random.Range(-15f, 10f);
        float z = Scene.Random.Range(35f, 45f);
        GoTo(new Vector3(x, 0f, z), QueueFacing, _destroySelf);
        Destroy(SceneObject, LeaveTimeout);
    }

    public void PayMoney()
    {
        Considered?.AddMoney(moneywillgive);
        if (Considered != null && moneywillgive > 0) Scene.Audio.Play(Sounds.CustomerPays, Transform.Position);
    }

    /// <summary>Walks to the customer's current place in its desk's queue.</summary>
    public void RefreshQueueLocation()
    {
        if (Considered != null) GoTo(Considered.getQueueLocation(this), QueueFacing, null);
    }
}
