using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Customers;

/// <summary>
/// The checkout desk. Customers queue here after taking their items; the desk serves the head of
/// the queue while the player stands at it, or always once it is automatic: the customer's top item
/// is packed into a new delivery box, the box is handed over and the customer sets out, paying into
/// the desk's cash stack. The player collects the whole stack by walking near the cash sensor.
/// </summary>
public class MainDesk : CashDesk, ITutorialProgress
{
    /// <summary>The queue in joining order; index 0 is the head.</summary>
    public List<NPCAI> _Queue = new();
    /// <summary>The head's place; the queue runs from it towards world −z.</summary>
    public Transform? startQueueFrom;
    public bool firststanded;
    /// <summary>A customer is being served (its box hand-over is running).</summary>
    public bool processing;
    public SceneObject? CashierModel;
    public bool _automatic;
    public int current_cash_index;
    public bool isPlayerIn;
    /// <summary>Countdown to the next serving, in seconds.</summary>
    public float timer;
    public float DeQueueTimer = 3f;
    public Transform? boxLocation;
    public Template? Box;
    public SceneObject? HighlightingObj;
    public Vector3 HighlightingObj_OgScale;
    public float ScalePercentage;
    public AnimationController? _receptionishAnim;
    public PlayerController? player;
    public Transform? cashSensor;
    public float CashdistanceToCollect;
    /// <summary>Customers still to serve for the current tutorial step.</summary>
    public int numberofClientsToClear;
    public Action? tutorialCallback;
    public bool isSelectedTutorial;
    public int max;
    public int currentCleared;

    public const float QueueSpacing = 3f;
    public const float ServeReach = 3f;
    public const float PulseReach = 7f;
    private static readonly Vector3 Unqueued = new(1f, 1f, 1f);
    private static readonly Quaternion BoxRotation = MathX.Euler(-90f, 90f, 0f);

    // Three cash objects vanish per step once the stack is collected.
    public MainDesk() : base(hiddenPerStep: 3) { }

    // The customer whose box is being packed; it stays the head until it leaves and is never served twice.
    private NPCAI? _serving;
    // The kind of the item being packed for it, for the store's numbers.
    private int _soldKind = ItemKinds.None;

    public bool enableAutomatic
    {
        get => _automatic;
        set => EnableAutomatic();
    }

    public void EnableAutomatic()
    {
        _automatic = true;
        CashierModel?.SetActive(true);
    }

    public void RegisterintoQueue(NPCAI x)
    {
        if (x != null && !_Queue.Contains(x)) _Queue.Add(x);
    }

    /// <summary>The customer's place: 3 units apart along world −z from the head; (1, 1, 1) when not queued.</summary>
    public Vector3 getQueueLocation(NPCAI ai)
    {
        int k = _Queue.IndexOf(ai);
        if (k < 0) return Unqueued;
        var head = startQueueFrom?.Position ?? Transform.Position;
        return head + new Vector3(0f, 0f, -1f) * (QueueSpacing * k);
    }

    public float GetTutorialMax() => max;

    public float getTutorialStatus() => currentCleared;

    protected override void Start()
    {
        player = Scene.FindFirst<PlayerController>();
        max = numberofClientsToClear;
        if (HighlightingObj != null) HighlightingObj_OgScale = HighlightingObj.Transform.LocalScale;
    }

    protected override void Update()
    {
        Serve();
        CollectCash();
        Pulse();
        if (Scene.Input.GetKeyDown(Key.C)) money = cashStack + 20f;
    }

    private void Serve()
    {
        if (_automatic)
        {
            if (_Queue.Count == 0) _receptionishAnim?.SetBool(PoseParameters.Talk, false);
            else ServeHead(talk: true);
        }
        else if (isPlayerIn)
        {
            if (_Queue.Count > 0) ServeHead(talk: false);
        }
        else processing = false;
    }

    private void ServeHead(bool talk)
    {
        var head = _Queue[0];
        if (head == null || !head.Exists)
        {
            // A customer that is gone can never be served (nor finish a serving); let the others move up.
            _Queue.RemoveAt(0);
            if (head == _serving)
            {
                _serving = null;
                processing = false;
            }
            MoveQueueUp();
            return;
        }
        var from = startQueueFrom?.Position ?? Transform.Position;
        if (!head.isAgentStandingwhereItShould() || Vector3.Distance(from, head.Transform.Position) >= ServeReach) return;
        timer -= Time.DeltaTime;
        if (timer > 0f || processing || head == _serving) return;
        timer = DeQueueTimer;
        if (talk) _receptionishAnim?.SetBool(PoseParameters.Talk, true);
        ReleaseFromQueue(head);
    }

    /// <summary>Serves a queued customer: packs its top item into a new box, hands it over, sends it out.</summary>
    public void ReleaseFromQueue(NPCAI ai)
    {
        firststanded = true;
        processing = true;
        if (ai == null || !_Queue.Contains(ai)) return;
        var top = ai.GetItemHolding();
        _soldKind = top != null && top.Exists ? top.GetComponent<item>()?.id ?? ItemKinds.None : ItemKinds.None;
        if (top == null || !top.Exists || Box == null)
        {
            // Nothing to pack (or no box to pack it in): the customer leaves without a box.
            if (Box == null) Log.Error($"Checkout '{Name}' has no box template");
            Finish(ai, sold: top != null);
            return;
        }
        var at = boxLocation?.Position ?? Transform.Position;
        var boxObj = Instantiate(Box, at, BoxRotation);
        var packer = boxObj.GetComponent<box>();
        if (packer == null)
        {
            Log.Error($"Checkout '{Name}': the box template has no box component");
            Destroy(boxObj);
            Finish(ai, sold: true);
            return;
        }
        _serving = ai;
        // Made now, with the box: the hand-over later then makes nothing new.
        Action sold = () => Finish(ai, sold: true);
        packer.AddObject(top, () =>
        {
            if (!ai.Exists)
            {
                Destroy(boxObj);
                Finish(ai, sold: false);
                return;
            }
            ai.GiveBoxToAI(boxObj, sold);
        });
    }

    /// <summary>The customer sets out (and pays), leaves the queue, and the others move up.</summary>
    private void Finish(NPCAI ai, bool sold)
    {
        if (ai.Exists)
        {
            float before = cashStack;
            ai.GoOutside();
            if (sold) Book?.Sale(_soldKind, (int)(cashStack - before), byStaff: _automatic);
        }
        _Queue.Remove(ai);
        if (sold && isSelectedTutorial)
        {
            numberofClientsToClear--;
            currentCleared++;
            if (numberofClientsToClear <= 0) TutorialCallback.Fire(ref tutorialCallback);
        }
        MoveQueueUp();
        if (_serving == ai) _serving = null;
        processing = false;
    }

    private void MoveQueueUp()
    {
        for (int i = 0; i < _Queue.Count; i++)
        {
            var c = _Queue[i];
            if (c != null && c.Exists) c.RefreshQueueLocation();
        }
    }

    private void CollectCash()
    {
        if (player == null || !player.Exists || cashSensor == null) return;
        if (!Stack.InReach(player.Transform.Position, cashSensor.Position, CashdistanceToCollect)) return;
        Log.Debug("CASH TRUE");
        // Emptied before the hiding starts: the routine runs to its first wait inside the call, and
        // anything it finds on the stack when it ends was paid in after this collection.
        Stack.Collect(player, cashSensor.Position);
        StartRoutine(HideCash());
    }

    private void Pulse()
    {
        if (player == null || !player.Exists || HighlightingObj == null) return;
        float d = Vector3.Distance(player.Transform.Position, Transform.Position);
        var target = d < PulseReach ? HighlightingObj_OgScale * 1.12f : HighlightingObj_OgScale;
        var t = HighlightingObj.Transform;
        t.LocalScale += (target - t.LocalScale) * 0.1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HighlightMarker.IsPlayer(other)) return;
        isPlayerIn = true;
        other.SceneObject.GetComponent<PlayerController>()?.SetTalkingAnim(true);
        HighlightMarker.Swell(HighlightingObj, HighlightingObj_OgScale, ScalePercentage);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!HighlightMarker.IsPlayer(other)) return;
        isPlayerIn = false;
        other.SceneObject.GetComponent<PlayerController>()?.SetTalkingAnim(false);
        HighlightMarker.Rest(HighlightingObj, HighlightingObj_OgScale);
    }
}
