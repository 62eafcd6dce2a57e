/*
 * The moving parts of the show scene, which ShowScene creates and fills with their targets and
 * settings. ShowWalker drives the character, and two others react to where it is: ShowCameraFollow
 * trails it and ShowMarkerSwell grows the station's ring. ShowTriggerCycle and ShowRepairCycle
 * each run a clock of their own that feeds an AnimationController on the same object.
 * ShowPressFeedback and ShowHud serve the screen: button presses and the numbers.
 */
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Content.ShowRoom;

/// <summary>The show scene's character: walks its round (or where the stick says) and plays its poses.</summary>
public sealed class ShowWalker : Component
{
    /// <summary>
    /// Carry and Drop switch the stack, which stays that way until the other comes. Talk and Repair
    /// start a pose that ends as soon as the character walks again.
    /// </summary>
    public enum Stop { Carry, Drop, Talk, Repair }

    public readonly record struct Waypoint(Vector3 Position, Stop Stop, Vector3 Facing);

    public Waypoint[] Round = [];
    public SceneObject? Stack;
    public float Speed = 3.2f;
    public float PauseSeconds = 2.2f;

    private AnimationController? _anim;
    /// <summary>
    /// Stop 0 is acted out in Start, so the first target is 1. A round that is not empty therefore
    /// needs at least two stops.
    /// </summary>
    private int _next = 1;
    private float _pause;

    protected override void Start()
    {
        _anim = GetComponent<AnimationController>();
        // Set out at once with whatever the first stop gives (the stack, from the start).
        if (Round.Length > 0) Arrive(Round[0]);
        // Arrive has just set the pause; clearing it skips the wait at the first stop only.
        _pause = 0f;
    }

    protected override void Update()
    {
        if (_anim == null) return;
        var stick = Scene.Input.Stick;
        Vector3 move;
        // The stick comes before pause and round. On release the walker heads from wherever it is
        // to the stop it was bound for.
        if (stick != Vector2.Zero)
        {
            // Steered: camera-relative on the floor, as the player walks in the store.
            var cam = Scene.MainCamera;
            var f = cam != null ? MathX.Flat(cam.Transform.Forward) : Vector3.UnitZ;
            var r = cam != null ? MathX.Flat(cam.Transform.Right) : Vector3.UnitX;
            // Looking straight down leaves a flat direction of almost no length, which cannot be
            // normalised, so the world's axes stand in.
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            r = r.LengthSquared() > 1e-6f ? Vector3.Normalize(r) : Vector3.UnitX;
            // The stick's length scales the speed: pushed half way forward it gives 1.6 instead of
            // 3.2.
            move = (f * stick.Y + r * stick.X) * Speed;
            _pause = 0f;
            SetPose(talk: false, repair: false);
        }
        else if (_pause > 0f)
        {
            // The pose is left alone here, so talking or repairing lasts through the pause.
            _pause -= Time.DeltaTime;
            move = Vector3.Zero;
        }
        else
        {
            if (Round.Length == 0) return;
            var target = Round[_next].Position;
            var to = MathX.Flat(target - Transform.Position);
            float step = Speed * Time.DeltaTime;
            // Within one step, about 0.05 at 60 frames a second, it is put exactly on the stop. A
            // full step would overshoot, and it would turn back and forth around the point.
            if (to.Length() <= step)
            {
                Transform.Position = target;
                Arrive(Round[_next]);
                // Wraps to 0 after the last stop, so four stops run 1, 2, 3, 0.
                _next = (_next + 1) % Round.Length;
                move = Vector3.Zero;
            }
            else
            {
                move = Vector3.Normalize(to) * Speed;
                SetPose(talk: false, repair: false);
            }
        }
        if (move != Vector3.Zero)
        {
            var p = Transform.Position + move * Time.DeltaTime;
            // Keeps x and z within 11.2 of the middle, for steering and for the round. Stops must
            // lie inside this, or the walker would push against the edge without arriving.
            p.X = Math.Clamp(p.X, -ShowScene.FloorHalf + 0.8f, ShowScene.FloorHalf - 0.8f);
            p.Z = Math.Clamp(p.Z, -ShowScene.FloorHalf + 0.8f, ShowScene.FloorHalf - 0.8f);
            Transform.Position = p;
            Transform.SetForward(move);
        }
        _anim.SetBool(PoseParameters.Walk, move != Vector3.Zero);
    }

    private void Arrive(Waypoint at)
    {
        _pause = PauseSeconds;
        Transform.SetForward(at.Facing);
        switch (at.Stop)
        {
            case Stop.Carry: Carry(true); break;
            case Stop.Drop: Carry(false); break;
            case Stop.Talk: SetPose(talk: true, repair: false); break;
            case Stop.Repair: SetPose(talk: false, repair: true); break;
        }
    }

    /// <summary>
    /// Stack and arms change together, so the carrying pose is not shown with empty hands.
    /// </summary>
    private void Carry(bool carrying)
    {
        Stack?.SetActive(carrying);
        _anim?.SetLayerWeight(PoseParameters.CarryLayer, carrying ? 1f : 0f);
    }

    private void SetPose(bool talk, bool repair)
    {
        _anim?.SetBool(PoseParameters.Talk, talk);
        _anim?.SetBool(PoseParameters.Repair, repair);
    }
}

/// <summary>Sets two triggers in turn on its animation controller (a box lid, a door).</summary>
public sealed class ShowTriggerCycle : Component
{
    private string _first = "", _second = "";
    /// <summary>
    /// The clock starts at 0, so the first trigger comes on the first Update and not a period
    /// later.
    /// </summary>
    private float _period = 2f, _clock;
    private bool _firstNext = true;

    public void Set(string first, string second, float period)
    {
        _first = first;
        _second = second;
        _period = period;
    }

    protected override void Update()
    {
        _clock -= Time.DeltaTime;
        if (_clock > 0f) return;
        // Set afresh, not added to, so a long frame causes one trigger and no burst to catch up.
        _clock = _period;
        GetComponent<AnimationController>()?.SetTrigger(_firstNext ? _first : _second);
        _firstNext = !_firstNext;
    }
}

/// <summary>The device on the workbench: repaired again and again, with its progress bar floating above the bench.</summary>
public sealed class ShowRepairCycle : Component
{
    public Slider? Bar;
    public Transform? Anchor;
    public float RepairSeconds = 4f;
    public float RestSeconds = 1.5f;

    /// <summary>
    /// Below zero means a new repair is due, so the first one starts on the first Update.
    /// </summary>
    private float _clock = -1f;

    protected override void Update()
    {
        var anim = GetComponent<AnimationController>();
        if (anim == null) return;
        if (_clock < 0f)
        {
            // Lowered before Start is triggered, so the flag from the last round is not still up
            // when the new one begins.
            anim.SetBool(PoseParameters.FinishRepair, false);
            anim.SetTrigger(PoseParameters.Start);
            _clock = 0f;
        }
        _clock += Time.DeltaTime;
        // 4 seconds of repair and 1.5 of rest make a round of 5.5. The flag is checked so that it
        // is set once, not on each frame of the rest.
        if (_clock >= RepairSeconds && !anim.GetBool(PoseParameters.FinishRepair)) anim.SetBool(PoseParameters.FinishRepair, true);
        if (_clock >= RepairSeconds + RestSeconds) _clock = -1f;
        if (Bar != null)
        {
            // Half full after 2 seconds. During the rest the clamp holds it full, and the clock's
            // -1 counts as 0, which empties it.
            Bar.Value = MathX.Clamp01(MathF.Max(_clock, 0f) / RepairSeconds);
            var cam = Scene.MainCamera;
            if (cam != null && Anchor != null) Bar.Transform.Position = cam.WorldToScreenPoint(Anchor.Position + new Vector3(0, 2.6f, 0));
        }
    }
}

/// <summary>The camera rig: follows the walker over the floor, keeping its height.</summary>
public sealed class ShowCameraFollow : Component
{
    public Transform? Target;
    public Vector3 Offset;
    public float Speed = 2f;

    /// <summary>
    /// Applies to the whole scene, not just to this camera.
    /// </summary>
    protected override void Awake() => Scene.TargetFrameRate = 60;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        // The share of the remaining distance covered this frame, about 0.033 at 60 frames a
        // second, so the camera slows as it closes in. The clamp keeps a frame of over half a
        // second from carrying it past the goal.
        float t = MathX.Clamp01(Speed * Time.DeltaTime);
        var p = Transform.Position;
        var goal = Target.Position + Offset;
        Transform.Position = new Vector3(p.X + (goal.X - p.X) * t, p.Y, p.Z + (goal.Z - p.Z) * t);
    }
}

/// <summary>Swells the station's ring while the walker stands in it.</summary>
public sealed class ShowMarkerSwell : Component
{
    public Transform? Walker;
    public float Radius = 1.6f;

    protected override void Update()
    {
        if (Walker == null) return;
        // The radius is fixed and ignores the swelling, so the ring's growth cannot change the
        // answer and make it flicker.
        bool inside = MathX.FlatDistance(Walker.Position, Transform.Position) < Radius;
        float goal = inside ? 1.3f : 1f;
        float s = Transform.LocalScale.X;
        s += (goal - s) * MathX.Clamp01(Time.DeltaTime * 10f);
        Transform.LocalScale = new Vector3(s, 1f, s);
    }
}

/// <summary>Shrinks a button while it is pressed (if it is interactable) and lets it go back on release.</summary>
public sealed class ShowPressFeedback : Component, IPointerHandler
{
    public float ScaleFactor = 0.9f;

    public void OnPointerDown(PointerEvent e)
    {
        // Only a button that is switched off stops the shrinking; an object with no Button still
        // shrinks.
        if (GetComponent<Button>() is { Interactable: false }) return;
        Transform.TweenScale(Vector3.One * ScaleFactor, 0.1f);
    }

    /// <summary>
    /// Not checked, so a button disabled while held down still returns to full size.
    /// </summary>
    public void OnPointerUp(PointerEvent e) => Transform.TweenScale(Vector3.One, 0.1f);
}

/// <summary>The HUD's numbers: the money label ("n0") and a smoothed frame-rate label.</summary>
public sealed class ShowHud : Component
{
    public Text? Money;
    public Text? Fps;
    public int Cash = 1_234_000;

    private float _average;
    /// <summary>
    /// -1 matches neither starting value, so both labels are written at the first chance and later
    /// only when their number changes.
    /// </summary>
    private int _shownCash = -1, _shownFps = -1;

    public void AddCash() => Cash += 1000;

    protected override void Update()
    {
        if (Money != null && Cash != _shownCash)
        {
            _shownCash = Cash;
            Money.Value = NumberFormat.N0(Cash);
        }
        if (Fps == null) return;
        float dt = Time.UnscaledDeltaTime;
        // A frame without length has no rate and would divide by zero.
        if (dt <= 0f) return;
        float rate = (int)(1f / dt);
        // Moves towards the new rate by twice the frame's length, so single slow frames hardly
        // show. It starts at 0: with frames of 0.016 seconds the rate is 62, the first average
        // about 1.98, and the label shows 1 before it climbs.
        _average += (rate - _average) * MathX.Clamp01(2f * dt);
        int whole = (int)_average;
        if (whole == _shownFps) return;
        _shownFps = whole;
        Fps.Value = "FPS " + whole.ToString(NumberFormat.Culture);
    }
}
