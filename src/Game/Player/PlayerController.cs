using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Time;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Player;

/// <summary>
/// The character the player steers. It walks from the stick (in world axes, or relative to the camera),
/// stays inside <see cref="border"/>, faces where it walks, drives the walk and carry poses, and follows
/// the bought speed and capacity steps. As a carrier it binds itself to the stations it walks into, so the
/// inherited exchange driver can take, give and throw items.
/// </summary>
public class PlayerController : CarryMode
{
    /// <summary>
    /// The player of the scene at work on this thread (<see cref="Scene.Current"/>), null between frames. The
    /// scene's registry holds it: a component reads <c>Scene.Get&lt;PlayerController&gt;()</c>.
    /// </summary>
    public static PlayerController? instance => Scene.Current?.Get<PlayerController>();

    /// <summary>
    /// The on-screen joystick; without one the scene's merged stick (keyboard, gamepad and the drag
    /// joystick) is read, which is what the joystick gives.
    /// </summary>
    public Joystick? joystick;
    public Vector3 move;
    public float Speed = 5f;
    public float rotationSpeed = 20f;
    public playerBorder border = new();
    public AnimationController? _anim;
    public bool cameraRelative;
    public SceneObject[] Models = [];
    public SceneObject? Arrow;
    public Vector3 tutorialarrowlookat;
    public RigidBody? rb;
    public SceneObject? MAxedObject;
    public bool wallCollided;
    public bool Movement = true;
    public Routine reduceMoneyCo;
    public Routine C_CashAnim;

    public GameManager? gm => Scene.Get<GameManager>();

    protected override void Awake()
    {
        base.Awake();
        Scene.Register(this);
        rb = GetComponent<RigidBody>();
    }

    protected override void OnDestroy() => Scene.Unregister(this);

    protected override void Start()
    {
        base.Start();
        if (Models.Length > 0)
        {
            var model = Models[Scene.Random.Range(0, Models.Length)];
            if (model != null)
            {
                model.SetActive(true);
                _anim = model.GetComponentInChildren<AnimationController>();
            }
        }
        StartRoutine(VLxUpdate());
        InvokeRepeating(nameof(UpdateSpeed), 1f, 1f);
    }

    /// <summary>Follows the bought speed and capacity steps and shows the full-stack marker.</summary>
    public void UpdateSpeed()
    {
        var manager = gm;
        if (manager != null)
        {
            if (manager.GetUpgradeData(UpgradeDataEnum.playerspeed) is { } speedStep) Speed = speedStep.level;
            if (manager.GetUpgradeData(UpgradeDataEnum.playercapacity) is { } capacityStep) carrycapacity = capacityStep.level;
        }
        MAxedObject?.SetActive(carrycapacity == currentholding);
    }

    protected override void Update()
    {
        // The character is moved by placing it; a push left on the body would make it drift.
        if (rb != null && rb.Velocity.LengthSquared() > 0.1f)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        if (cameraRelative) MovePlayerRelativeToCamera();
        else JoystickInput();

        _anim?.SetLayerWeight(PoseParameters.CarryLayer, currentholding >= 1 ? 1f : 0f);

        if (Arrow != null && Arrow.ActiveInHierarchy) Arrow.Transform.LookAt(tutorialarrowlookat);
    }

    private float Horizontal => joystick?.Horizontal ?? Scene.Input.Horizontal;
    private float Vertical => joystick?.Vertical ?? Scene.Input.Vertical;

    /// <summary>Walks in world axes: the stick's x along world X, its y along world Z, turning smoothly.</summary>
    public void JoystickInput()
    {
        if (!Movement) return;
        float h = Horizontal, v = Vertical;
        move = new Vector3(h, 0f, v);

        if (!StickMotion.IsZero(move))
        {
            var direction = Vector3.Normalize(move);
            float t = MathX.Clamp01(rotationSpeed * Time.DeltaTime);
            var forward = Transform.Forward;
            var facing = forward + (direction - forward) * t;
            // Straight back from the facing (the down key at the start) the blend has no sideways part
            // and the character would walk backwards for good: turn it by the same share of the half turn.
            if (t < 1f && Vector3.Dot(forward, direction) < -0.9999f)
                facing = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * t));
            Transform.SetForward(facing);
        }

        move *= Speed * Time.DeltaTime;
        Transform.Position += move;
        ClampToBorder();

        if (_anim != null) StickMotion.UpdateWalk(_anim, h, v);
    }

    /// <summary>Walks relative to the camera's view over the floor, turning at once; slowed against walls.</summary>
    public void MovePlayerRelativeToCamera()
    {
        if (!Movement) return;
        float v = Vertical, h = Horizontal;

        var m = StickMotion.CameraRelative(Scene, v, h);
        var displacement = m * Speed * Time.DeltaTime;
        if (wallCollided) displacement *= 0.1f;
        Transform.Position += displacement;
        ClampToBorder();

        if (!StickMotion.IsZero(m)) Transform.SetForward(Vector3.Normalize(m));
        if (_anim != null) StickMotion.UpdateWalk(_anim, h, v);
    }

    /// <summary>
    /// Puts the character back inside the movement rectangle, one side at a time, and tells the body
    /// the rectangle, so its side-steps round furniture never lead out of it.
    /// </summary>
    private void ClampToBorder()
    {
        var b = border;
        if (b == null) return;
        if (rb != null)
        {
            rb.AreaMin = new Vector2(b.negativeX, b.negativeZ);
            rb.AreaMax = new Vector2(b.PositiveX, b.PositiveZ);
        }
        var p = Transform.Position;
        if (p.X < b.negativeX) { p.X = b.negativeX; Transform.Position = p; }
        if (p.X > b.PositiveX) { p.X = b.PositiveX; Transform.Position = p; }
        if (p.Z > b.PositiveZ) { p.Z = b.PositiveZ; Transform.Position = p; }
        if (p.Z < b.negativeZ) { p.Z = b.negativeZ; Transform.Position = p; }
    }

    // ---- contacts ----------------------------------------------------------------------------

    /// <summary>
    /// Every zone the player walks into is told apart by its tag: stations bind the exchange, the repair
    /// zone plays the repair pose; a spot and the upgrade and staff zones wait for the player to stop in
    /// them (<see cref="ZoneStop"/>) before the spot starts paying in or the panel opens (and stays open
    /// until closed on the panel).
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case Tags.Getter:
                getter = obj.GetComponentInParent<ItemGetter>();
                break;
            case Tags.Setter:
                setter = obj.GetComponentInParent<ItemSetter>();
                break;
            case Tags.Trash:
                trash = obj.GetComponentInParent<Dustbin>();
                break;
            case Tags.Repair:
                if (_anim != null)
                {
                    _anim.SetBool(PoseParameters.Repair, true);
                    _anim.SetBool(PoseParameters.Talk, false);
                }
                StartRoutine(waitToStop());
                break;
            case Tags.Unlockable:
            case Tags.Upgrades:
            case Tags.HR:
                BeginStop(obj);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            // A station's volume may touch its neighbour's: leaving one must not unbind the one the
            // player has already walked into.
            case Tags.Getter:
                if (getter == null || getter == obj.GetComponentInParent<ItemGetter>()) getter = null;
                break;
            case Tags.Setter:
                if (setter == null || setter == obj.GetComponentInParent<ItemSetter>()) setter = null;
                break;
            case Tags.Trash:
                if (trash == null || trash == obj.GetComponentInParent<Dustbin>()) trash = null;
                break;
            case Tags.Repair:
                if (_anim != null)
                {
                    _anim.SetBool(PoseParameters.Repair, false);
                    _anim.SetBool(PoseParameters.Talk, false);
                }
                break;
            case Tags.Unlockable:
                EndStop(obj);
                if (obj.GetComponent<Unlockable>() is { } spot) StopPaying(spot);
                break;
            // Leaving the upgrades or the staff zone ends the stop there only: the panels stay open until closed on the panel.
            case Tags.Upgrades:
            case Tags.HR:
                EndStop(obj);
                break;
        }
    }

    protected override void OnCollisionEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Wall)) return;
        wallCollided = true;
        // A small step back off the wall, added to the walk so the player keeps sliding along it.
        Transform.TweenMoveBy(-Transform.Forward * 0.1f, 0.2f);
    }

    protected override void OnCollisionExit(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Wall)) wallCollided = false;
    }

    // ---- paying into a spot ------------------------------------------------------------------

    // Each spot being paid has its own pair of routines. The fields reduceMoneyCo and C_CashAnim hold
    // the newest pair; leaving a spot stops that spot's own pair, so money never keeps flowing into a
    // spot the player has left (with two spots overlapping, the newest handles may be another spot's).
    private readonly List<(Unlockable spot, Routine pay, Routine bills)> _paying = new(2);
    private static readonly WaitForSeconds PayGap = new(0.001f);
    private static readonly WaitForSeconds BillGap = new(0.03f);

    private void StartPaying(Unlockable spot)
    {
        StopPaying(spot);
        reduceMoneyCo = StartRoutine(ReduceMoney(spot));
        // The routine ran to its first wait inside the call, starting its bills.
        if (!reduceMoneyCo.IsDone) _paying.Add((spot, reduceMoneyCo, C_CashAnim));
    }

    private void StopPaying(Unlockable spot)
    {
        for (int i = _paying.Count - 1; i >= 0; i--)
        {
            if (_paying[i].spot != spot) continue;
            _paying[i].pay.Stop();
            _paying[i].bills.Stop();
            _paying.RemoveAt(i);
        }
    }

    /// <summary>
    /// The step paid per frame into a spot whose price is <paramref name="price"/> when the player steps
    /// in: 4 below 100, 5 up to 500, above that price ÷ (price × 0.05) in single precision, cut to a
    /// whole number (20 for most prices, 19 for some, 642 and 647 among them).
    /// </summary>
    public static int PayStep(int price, out float quotient)
    {
        quotient = 0f;
        if (price < 100) return 4;
        if (price <= 500) return 5;
        float share = (float)(price * 0.05f);
        quotient = (float)(price / share);
        return (int)quotient;
    }

    /// <summary>
    /// Pays into <paramref name="u"/> one step a frame from the moment the player has stopped in it and
    /// while it stays there (moving about inside it too): never more than is
    /// left to pay or than the money held, so the last units go one at a time. It waits on when either
    /// runs out, and ends once the spot is gone (or when the player leaves it).
    /// </summary>
    public IEnumerator ReduceMoney(Unlockable u)
    {
        int s = PayStep(u.price, out float quotient);
        if (quotient != 0f) Log.Debug("====" + quotient.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var bills = C_CashAnim = StartRoutine(cashGiveAnim(u));
        while (u.Exists)
        {
            yield return PayGap;
            var manager = gm;
            if (manager == null || !u.Exists) continue;
            int m = manager.cash;
            if (m < 1 || u.price < 1) continue;
            Log.Debug(u.price + ":price cash:" + m);
            int step = u.price < s || m < s ? 1 : s;
            u.ReduceMoneyOnly(step);
            manager.Spend(step, Spending.Spots);
        }
        bills.Stop();
        for (int i = _paying.Count - 1; i >= 0; i--)
            if (_paying[i].spot == u) _paying.RemoveAt(i);
    }

    /// <summary>Bills fly from the player into <paramref name="u"/> every 0.03 s while there is money and something to pay.</summary>
    public IEnumerator cashGiveAnim(Unlockable u)
    {
        if (u.price <= 0 || Money <= 0) yield break;
        int bill = 0;
        while (true)
        {
            yield return BillGap;
            if (u.Exists)
            {
                u.showCashAnim(Transform.Position);
                // A tick with every third bill: about ten a second, a counter running rather than a buzz.
                if (bill++ % 3 == 0) Scene.Audio.Play(Sounds.PayTick, Transform.Position);
            }
            if (u.price <= 0 || Money <= 0) yield break;
        }
    }

    private int Money => gm?.cash ?? 0;

    // ---- stopping in a zone ------------------------------------------------------------------

    // The zones the player stands in that wait for it to stop, each with the routine that watches it.
    private readonly List<(ZoneStop stop, Routine watch)> _stops = new(2);

    /// <summary>
    /// How far the player's stop in <paramref name="zone"/> has come: 0 while it walks (or is not in
    /// the zone), rising to 1 over <see cref="ZoneStop.StopTime"/> of standing still, and 1 from then on
    /// while it stays (the spot is being paid, the panel has opened).
    /// </summary>
    public float StopShare(SceneObject zone)
    {
        foreach (var (stop, _) in _stops)
            if (stop.Zone == zone) return stop.Share;
        return 0f;
    }

    private void BeginStop(SceneObject zone)
    {
        EndStop(zone);
        var stop = new ZoneStop(zone);
        var watch = StartRoutine(WatchStop(stop));
        if (!watch.IsDone) _stops.Add((stop, watch));
    }

    private void EndStop(SceneObject zone)
    {
        for (int i = _stops.Count - 1; i >= 0; i--)
        {
            if (_stops[i].stop.Zone != zone) continue;
            _stops[i].watch.Stop();
            _stops.RemoveAt(i);
        }
    }

    /// <summary>
    /// Counts the time the player stands still in the zone (the stick let go, not moving, and free to
    /// walk: a camera pan that holds the player counts for nothing); walking sets it back to nothing.
    /// Once it has stood still long enough the zone acts, once for this stay.
    /// </summary>
    private IEnumerator WatchStop(ZoneStop stop)
    {
        var last = Transform.Position;
        while (stop.Zone.Exists)
        {
            yield return null;
            var at = Transform.Position;
            float stick = new Vector2(Horizontal, Vertical).Length();
            bool still = Movement && ZoneStop.IsStill(stick, MathX.FlatDistance(at, last), Time.DeltaTime);
            last = at;
            if (stop.Step(still, Time.DeltaTime))
            {
                Stopped(stop.Zone);
                yield break;
            }
        }
    }

    // The player has stopped in the zone: the spot takes money, a panel opens.
    private void Stopped(SceneObject zone)
    {
        switch (zone.Tag)
        {
            case Tags.Unlockable:
                if (zone.GetComponent<Unlockable>() is { } spot) StartPaying(spot);
                break;
            case Tags.Upgrades:
                Scene.Get<CanvasManager>()?.Upgrades?.SetActive(true);
                break;
            case Tags.HR:
                Scene.Get<CanvasManager>()?.HR?.SetActive(true);
                break;
        }
    }

    /// <summary>In the repair zone: once the character has stopped walking, turn it to face the counter (−Z).</summary>
    public IEnumerator waitToStop()
    {
        while (_anim != null && _anim.GetBool(PoseParameters.Walk)) yield return null;
        Transform.TweenForward(new Vector3(0f, 0f, -1f), 1f);
    }

    /// <summary>The checkout desk's talking pose; the visible model snaps back onto the player's origin and facing.</summary>
    public void SetTalkingAnim(bool val)
    {
        _anim?.SetBool(PoseParameters.Talk, val);
        foreach (var model in Models)
        {
            if (model == null || !model.Exists) continue;
            if (model.ActiveInHierarchy) model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.TweenLocalRotate(Vector3.Zero, 0.1f);
        }
    }

    /// <summary>Shows or hides the guiding arrow (a scene may bind this to an event).</summary>
    public void ActivateTutorial(bool showArrow) => Arrow?.SetActive(showArrow);
}
