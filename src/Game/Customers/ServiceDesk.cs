using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Time;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Customers;

/// <summary>
/// The repair desk. It keeps its own line of repair customers, topped up to <see cref="waitingAI"/>.
/// While the player stands at it, or always once it is automatic (a technician stands behind it), it
/// takes the ready head's phone onto the workbench, repairs it over <see cref="TimeTakingToRepair"/>
/// seconds with a progress bar on screen, hands it back and sends the customer off; the customer pays
/// into the desk's cash stack, which the player collects by walking near the cash sensor.
/// </summary>
public class ServiceDesk : CashDesk, ITutorialProgress
{
    /// <summary>The line in joining order; index 0 is the head.</summary>
    public List<NPCAI_repair> _queue = new();
    /// <summary>The head's place. Not the world origin: a place there counts as no place.</summary>
    public Transform? queuStartsFrom;
    public bool isPlayerIn;
    /// <summary>The desk works without the player.</summary>
    public bool Automatic;
    /// <summary>Seconds of work per repair.</summary>
    public float TimeTakingToRepair = 3f;
    /// <summary>Work left on the repair under way, in seconds.</summary>
    public float currentTime;
    /// <summary>Where the phone lies during its repair.</summary>
    public Transform? placeIpadAt;
    /// <summary>The phone on the workbench.</summary>
    public SceneObject? currentRepairingObject;
    /// <summary>The technician, shown while the desk is automatic.</summary>
    public SceneObject? StandingCharacter;
    /// <summary>How many repair customers the desk keeps in line.</summary>
    public int waitingAI = 4;
    /// <summary>The progress bar: its second child is the fill image.</summary>
    public Template? MySlider;
    public Image? sliderImage;
    /// <summary>The progress bar's clone on the hover layer.</summary>
    public Transform? currentSlider;
    public Camera? cam;
    /// <summary>The way the line runs from its head; queued customers face the other way.</summary>
    public Vector3 QueueDirection;
    public Transform? cashSensor;
    public float cashDistanceToCollect = 3f;
    /// <summary>Repairs still to do before the tutorial callback fires.</summary>
    public int TutorialCustomerCount = 2;
    public Action? tutorialCallback;
    /// <summary>The tutorial goal: the repair count as it was at creation.</summary>
    public int max;
    /// <summary>Repairs finished since launch.</summary>
    public int currentcleared;
    public SceneObject? HighlightingObj;
    public Vector3 ogHighlightingSize;
    public float ScaleFactorPercent;
    /// <summary>A finished repair is being handed back (its 2 s run).</summary>
    public bool halt;
    /// <summary>The player; the collider that last walked in, once one has.</summary>
    public SceneObject? player;

    /// <summary>Places in the line are this many steps of <see cref="QueueDirection"/> apart.</summary>
    public const float QueueSpacing = 3f;
    /// <summary>Seconds a working desk waits for its head to stand ready before sending it back to its place, and again before sending it away.</summary>
    public const float HeadWaitLimit = 30f;
    public const float HandBackTime = 2f;
    public const float BenchMoveTime = 0.2f;

    private static readonly WaitForSeconds CallInGap = new(1f);
    private static readonly Vector3 BarOverDesk = new(1f, 7f, 4f);
    private static readonly Vector3 BarOverPlayer = new(0f, 7f, 0f);
    private static readonly Vector3 BenchTurn = new(0f, 0f, 180f);

    private PlayerController? _collector;
    // The phone moving onto the bench and the customer being handed back to: one of each at a time.
    private SceneObject? _benchPhone;
    private NPCAI_repair? _handingBack;
    private Action _phoneOnBench = null!, _handBack = null!;
    // The head the desk has been waiting on, and for how long it has been working meanwhile.
    private NPCAI_repair? _waitedOn;
    private float _waited;
    private bool _sentBack;

    // Two cash objects vanish per step once the stack is collected.
    public ServiceDesk() : base(hiddenPerStep: 2) { }

    protected override void Awake()
    {
        _phoneOnBench = () => _benchPhone?.GetComponent<AnimationController>()?.SetTrigger(PoseParameters.Start);
        _handBack = () => { if (_handingBack != null) HandBack(_handingBack); };
        if (MySlider != null)
        {
            var hover = FindTagged(Tags.Hover);
            if (hover == null) Log.Error($"Service desk '{Name}' finds no \"Hover\" layer: its progress bar is not shown");
            else
            {
                var bar = Instantiate(MySlider, hover.Transform);
                currentSlider = bar.Transform;
                if (currentSlider.ChildCount > 1) sliderImage = currentSlider.GetChild(1).SceneObject.GetComponent<Image>();
                // Shown only while a repair is under way.
                bar.SetActive(false);
            }
        }
        max = TutorialCustomerCount;
    }

    protected override void Start()
    {
        currentTime = TimeTakingToRepair;
        StartRoutine(SpawnAI());
        StandingCharacter?.SetActive(Automatic);
        cam = Scene.MainCamera;
        _collector = Scene.FindFirst<PlayerController>();
        player = _collector?.SceneObject;
        if (HighlightingObj != null) ogHighlightingSize = HighlightingObj.Transform.LocalScale;
        if (LineHead.LengthSquared() < 1e-10f)
            Log.Error($"Service desk '{Name}': the head of its line is at the world origin, which counts as no place; nobody can queue there");
    }

    // ---- the line ------------------------------------------------------------------------------

    /// <summary>Calls in the line: one customer a frame after the first frame, then one a second, <see cref="waitingAI"/> in all.</summary>
    public IEnumerator SpawnAI()
    {
        yield return null;
        for (int i = 0; i < waitingAI; i++)
        {
            CallInCustomer();
            yield return CallInGap;
        }
    }

    /// <summary>The place of <paramref name="ai"/>: 3 steps of <see cref="QueueDirection"/> per place from the head; the zero vector when it is not in this line.</summary>
    public Vector3 GetStandindPos(NPCAI_repair ai)
    {
        int k = _queue.IndexOf(ai);
        return k < 0 ? Vector3.Zero : LineHead + QueueDirection * (QueueSpacing * k);
    }

    public void RegisterToList(NPCAI_repair ai)
    {
        if (ai != null && !_queue.Contains(ai)) _queue.Add(ai);
    }

    /// <summary>Everyone in the line walks to their place now; a line left short gets one new customer.</summary>
    public void ReStructureQueue()
    {
        // One that is gone holds no place.
        _queue.RemoveAll(c => c == null || !c.Exists);
        for (int i = 0; i < _queue.Count; i++) _queue[i].RefreshPositon();
        if (_queue.Count < waitingAI) CallInCustomer();
    }

    private void CallInCustomer()
    {
        var spawner = Scene.Get<AISpawner>();
        if (spawner == null)
        {
            Log.Error($"Service desk '{Name}' finds no spawner: no repair customer comes");
            return;
        }
        var customer = spawner.SpawnRepairingAI();
        if (customer != null) _queue.Add(customer);
    }

    private Vector3 LineHead => queuStartsFrom?.Position ?? Transform.Position;

    // ---- every frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        Repair();
        cam ??= Scene.MainCamera;
        PlaceBar();
        CollectCash();
        if (TutorialCustomerCount <= 0) TutorialCallback.Fire(ref tutorialCallback);
    }

    private void Repair()
    {
        if (!isPlayerIn && !Automatic)
        {
            // A manual desk left by the player keeps the time left and goes on when the player is back.
            ShowBar(false);
            return;
        }
        if (_queue.Count == 0) return;
        var head = _queue[0];
        if (!halt && (head == null || !head.Exists))
        {
            DropGoneHead();
            return;
        }

        if (currentRepairingObject != null)
        {
            ShowBar(true);
            currentTime -= Time.DeltaTime;
            if (sliderImage != null) sliderImage.FillAmount = 1f - currentTime / TimeTakingToRepair;
            if (currentTime <= 0f && head.isReady && !halt) FinishRepair(head);
            return;
        }

        ShowBar(false);
        var phone = head.isReady ? head.GetMyIpad() : null;
        if (phone != null && phone.Exists)
        {
            _waitedOn = null;
            TakeOnBench(phone);
        }
        else WaitForHead(head);
    }

    /// <summary>The phone turns over and moves onto the workbench; it starts spinning once there.</summary>
    private void TakeOnBench(SceneObject phone)
    {
        currentRepairingObject = phone;
        _benchPhone = phone;
        var t = phone.Transform;
        Scene.Tweens.Rotate(t, BenchTurn, BenchMoveTime);
        Scene.Tweens.Move(t, placeIpadAt?.Position ?? Transform.Position, BenchMoveTime).OnComplete(_phoneOnBench);
    }

    /// <summary>The repair is done: the phone plays its finish and goes back to the customer, who pays and leaves 2 s later.</summary>
    private void FinishRepair(NPCAI_repair customer)
    {
        halt = true;
        customer.ReOrieentation();
        Scene.Audio.Play(Sounds.RepairDone, Transform.Position);
        _handingBack = customer;
        Scene.Tweens.DelayedCall(HandBackTime, _handBack, SceneObject);
    }

    private void HandBack(NPCAI_repair customer)
    {
        _handingBack = null;
        if (customer.Exists)
        {
            float before = cashStack;
            customer.GoBackHome(this);
            Book?.Repair((int)(cashStack - before), byStaff: Automatic);
        }
        // That customer, not whoever heads the line now: one that vanished meanwhile was taken out already.
        _queue.Remove(customer);
        ReStructureQueue();
        currentRepairingObject = null;
        halt = false;
        currentTime = TimeTakingToRepair;
        TutorialCustomerCount--;
        currentcleared++;
    }

    /// <summary>A head that is gone can never be served: the line moves up without it.</summary>
    private void DropGoneHead()
    {
        _queue.RemoveAt(0);
        currentRepairingObject = null;
        currentTime = TimeTakingToRepair;
        ReStructureQueue();
    }

    /// <summary>
    /// A working desk whose head does not stand ready (it cannot reach its place, or it has no phone)
    /// would be blocked for good. After <see cref="HeadWaitLimit"/> seconds the head is sent to its
    /// place again; after as long again it leaves unserved, paying nothing, and the line moves up.
    /// </summary>
    private void WaitForHead(NPCAI_repair head)
    {
        if (head != _waitedOn)
        {
            _waitedOn = head;
            _waited = 0f;
            _sentBack = false;
        }
        _waited += Time.DeltaTime;
        if (_waited < HeadWaitLimit) return;
        _waited = 0f;
        if (!_sentBack)
        {
            _sentBack = true;
            Log.Error($"Repair customer '{head.Name}' has not stood ready at the head of the line at '{Name}' for {HeadWaitLimit:0} s: it walks to its place again");
            head.RefreshPositon();
            return;
        }
        Log.Error($"Repair customer '{head.Name}' has still not stood ready at '{Name}': it leaves without a repair");
        _waitedOn = null;
        _queue.Remove(head);
        head.LeaveUnserved();
        ReStructureQueue();
    }

    private void ShowBar(bool shown) => currentSlider?.SceneObject.SetActive(shown);

    /// <summary>The bar floats over the desk (automatic, or no player) or over the player serving it.</summary>
    private void PlaceBar()
    {
        if (currentSlider == null || cam == null) return;
        bool overDesk = player == null || !player.Exists || Automatic;
        var anchor = overDesk ? Transform.Position + BarOverDesk : player!.Transform.Position + BarOverPlayer;
        var p = cam.WorldToScreenPoint(anchor);
        currentSlider.Position = new Vector3(p.X, p.Y, 0f);
    }

    private void CollectCash()
    {
        if (player == null || !player.Exists || _collector == null || cashSensor == null) return;
        if (!Stack.InReach(player.Transform.Position, cashSensor.Position, cashDistanceToCollect)) return;
        // Emptied before the hiding starts, so a payment landing meanwhile stays on the desk.
        Stack.Collect(_collector, cashSensor.Position);
        StartRoutine(HideCash());
    }

    // ---- modes, tutorial, marker ---------------------------------------------------------------

    /// <summary>The technician takes over: the desk works without the player (bound to an unlock).</summary>
    public void MakeAutomatic()
    {
        Automatic = true;
        StandingCharacter?.SetActive(true);
    }

    public void Enable_Automatic(bool val)
    {
        Automatic = val;
        StandingCharacter?.SetActive(val);
    }

    public float GetTutorialMax() => max;

    public float getTutorialStatus() => currentcleared;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HighlightMarker.IsPlayer(other)) return;
        isPlayerIn = true;
        player = other.SceneObject;
        _collector = player.GetComponent<PlayerController>();
        HighlightMarker.Swell(HighlightingObj, ogHighlightingSize, ScaleFactorPercent);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!HighlightMarker.IsPlayer(other)) return;
        isPlayerIn = false;
        HighlightMarker.Rest(HighlightingObj, ogHighlightingSize);
    }

    private SceneObject? FindTagged(string tag)
    {
        foreach (var root in Scene.Roots)
        {
            var found = Find(root);
            if (found != null) return found;
        }
        return null;

        SceneObject? Find(Transform t)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || !o.Exists) return null;
            if (o.CompareTag(tag)) return o;
            foreach (var child in t.Children)
            {
                var f = Find(child);
                if (f != null) return f;
            }
            return null;
        }
    }
}
