using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Time;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Tutorial;

/// <summary>
/// The guided first game: a list of steps, each with a text and an icon, a target the arrow at the
/// player's feet points to, and optionally a bouncing arrow over the target and a short camera pan.
/// A step completes when its target reports the goal met (or by itself, for a message), shows what it
/// unlocks, may pay a reward with bills flying to the money label, saves the place and starts the next.
/// A progress bar shows done/goal for the current target. A relaunch resumes at the saved step.
/// <para>
/// Every completion is bound to the step it was made for: a target that fires after its step was
/// completed another way (the skip key, or a second hook kind on the same target) changes nothing, so
/// no step the player has not done is ever skipped.
/// </para>
/// Split by concern: launching and starting steps (here), completing them and the reward
/// (tutorial.Completion.cs), the progress display and its poll (tutorial.Progress.cs).
/// </summary>
public partial class tutorial : Component
{
    /// <summary>Hidden when a guided run begins (what the steps unlock).</summary>
    public SceneObject?[] WillHideAtTutorialStart = [];
    /// <summary>Switched off when a guided run begins.</summary>
    public Collider?[] willCollidersdisableAtStart = [];
    public List<tutorialData> tutorialdata = new();
    /// <summary>The step's text.</summary>
    public Text? text;
    /// <summary>The progress, done/goal.</summary>
    public Text? totalFinishedText;
    /// <summary>True from the start of a guided run until a step that ends the guidance completes.</summary>
    public bool Activatetutorial;
    public PlayerController? player;
    /// <summary>The step in progress.</summary>
    public int currentStep;
    public Template? TopArrowPrefab;
    /// <summary>The bouncing arrow over the target, a clone of <see cref="TopArrowPrefab"/>.</summary>
    public SceneObject? toparrow;
    /// <summary>False removes the tutorial when the store opens.</summary>
    public bool EnableTutorial = true;
    /// <summary>What the guide's saved keys start with: the store's own (a second store keeps its guide apart from the first's).</summary>
    public string KeyPrefix = "";

    private string SavedKey(string key) => KeyPrefix + key;
    /// <summary>The step's icon.</summary>
    public Image? Image;
    /// <summary>The progress bar.</summary>
    public Slider? StatusSlider;
    /// <summary>The end message, shown for 2 s once no panel covers the store.</summary>
    public Text? FinishText;
    /// <summary>The bill that flies to the money label when a reward is paid.</summary>
    public Template? CashIconUI;
    /// <summary>The screen layer (of the hover layer) the bills fly in; without one, the first shown object of the hover layer.</summary>
    public SceneObject? BillLayer;
    /// <summary>The praise panel of a rewarded step.</summary>
    public SceneObject? GoodJobBox;
    /// <summary>The panel round the step's text.</summary>
    public SceneObject? TextBox;
    /// <summary>The tutorial is over; the progress poll stops.</summary>
    public bool Complete;
    /// <summary>The arrow over the target is in use for the current step.</summary>
    public bool ArrowOn;
    /// <summary>The pending advance of a rewarded step.</summary>
    public Action? delayedStepAction;
    /// <summary>True from the advance of a rewarded step until its unlocks are shown.</summary>
    public bool DelayedStepProgress;
    /// <summary>The running smoothing of the progress bar.</summary>
    public Routine? co;
    /// <summary>The last goal shown for a target: a rewarded step shows it full until it advances.</summary>
    public float lastMax;
    /// <summary>The target the progress shows: set as its step starts.</summary>
    public SceneObject? lastTut;
    /// <summary>The progress poll waits while set.</summary>
    public bool block;

    public const float ArrowDelay = 1f, SelfCompleteDelay = 2f, PollRate = 0.1f;
    /// <summary>
    /// Seconds a message step (one with nothing to do) stays up before it completes, counted only while
    /// nothing covers the store: no panel open and no praise showing. So the guide's last words are
    /// read, not hidden behind the panel the step before was finished on.
    /// </summary>
    public const float MessageTime = 4f;
    public const float PraiseDelay = 1f, AdvanceDelay = 2.6f, NextStepDelay = 0.1f, UnlockDelay = 1.5f, PraiseShrink = 0.1f, PraiseScale = 1.5f;
    public const float PanMove = 0.5f, TopArrowReach = 10f, FinishTextDelay = 3f, FinishTextTime = 2f;
    public const int RewardBills = 10;
    public const float BillGap = 0.07f;

    private static readonly WaitForSeconds BillWait = new(BillGap);

    private bool _removed;
    // Bumped at every step start: what was made for a step (its completion, its arrow or pan) does
    // nothing once a later step has started.
    private int _stepStart;
    // The step in progress still waits for its goal; cleared the moment it completes, whatever completes it.
    private bool _awaiting;
    private float _smoothTarget = float.NaN;
    private float _shownDone = float.NaN, _shownGoal = float.NaN;
    private SceneObject? _hover;
    // The message step in progress (its step start) and how long it has been in view.
    private int _message = -1;
    private float _messageShown;

    /// <summary>The step in progress, or none (before the first, after the last, or no steps at all).</summary>
    public tutorialData? StepInProgress => StepAt(currentStep);

    private tutorialData? StepAt(int i) => i >= 0 && i < tutorialdata.Count ? tutorialdata[i] : null;

    /// <summary>
    /// Whether step <paramref name="index"/> can complete by play: it finishes by itself, or its target
    /// carries a hook kind. (A step that cannot still moves on, by itself, after 2 s.)
    /// </summary>
    public bool StepCanComplete(int index) => StepAt(index) is { } s && (s.nocallback || TutorialHook.HasHookKind(s.Position));

    // ==== launch =================================================================================

    protected override void Awake()
    {
        if (!EnableTutorial)
        {
            _removed = true;
            Destroy(SceneObject);
            return;
        }
        currentStep = Scene.Prefs.GetInt(SavedKey(SaveKeys.TutorialStep), -1);
    }

    protected override void Start()
    {
        if (_removed) return;
        var prefs = Scene.Prefs;
        if (prefs.GetInt(SavedKey(SaveKeys.TutorialComplete), 0) == 1)
        {
            // Done in an earlier run: everything the steps unlock is there (the last advance saved the
            // last index; a save that says otherwise still gets the whole store).
            ShowUnlocksUpTo(tutorialdata.Count - 1);
            TextBox?.SetActive(false);
            Complete = true;
            return;
        }
        if (TopArrowPrefab != null)
        {
            toparrow = Instantiate(TopArrowPrefab);
            toparrow.SetActive(false);
        }
        if (prefs.GetInt(SavedKey(SaveKeys.IsTutorial), 0) != 0)
        {
            // The guidance ended in an earlier run: nothing of it shows, and nothing it unlocks stays hidden.
            ShowUnlocksUpTo(tutorialdata.Count - 1);
            SceneObject.SetActive(false);
        }
        else BeginGuidedRun();
        if (!Complete) InvokeRepeating(nameof(keepCheckingStatus), 0f, PollRate);
    }

    private void BeginGuidedRun()
    {
        if (tutorialdata.Count == 0)
        {
            // Nothing to guide: hide nothing (no step would ever show it again).
            Log.Error("The tutorial has no steps: there is nothing to guide");
            TextBox?.SetActive(false);
            Complete = true;
            return;
        }
        Activatetutorial = true;
        player = Scene.FindFirst<PlayerController>();
        text?.SceneObject.SetActive(true);
        foreach (var obj in WillHideAtTutorialStart)
            if (obj != null && obj.Exists) obj.SetActive(false);
        foreach (var c in willCollidersdisableAtStart)
            if (c != null && c.Exists) c.Enabled = false;
        KeepSavedStepInRange();
        PreCompleteFinishedSteps();
        if (currentStep == -1) currentStep = 0;
        PayRewardOwed();
        StartTutorial();
    }

    // A damaged or older save can name a step the list does not have: past the end it resumes at the
    // last step (everything before it shown), below the start it begins anew, as on a first launch.
    // The rest of the saved progress is left as it is.
    private void KeepSavedStepInRange()
    {
        int last = tutorialdata.Count - 1;
        if (currentStep >= -1 && currentStep <= last) return;
        int resumed = currentStep > last ? last : -1;
        Log.Error($"Saved {SavedKey(SaveKeys.TutorialStep)} {currentStep} lies outside the tutorial's steps (-1 to {last}): the guidance resumes at step {Math.Max(resumed, 0)}");
        currentStep = resumed;
        Scene.Prefs.SetInt(SavedKey(SaveKeys.TutorialStep), resumed);
    }

    /// <summary>Shows what steps 0 to <see cref="currentStep"/> unlock: the completed ones and the one in progress.</summary>
    public void PreCompleteFinishedSteps() => ShowUnlocksUpTo(currentStep);

    private void ShowUnlocksUpTo(int last)
    {
        for (int i = 0; i < tutorialdata.Count && i <= last; i++) ShowUnlocks(tutorialdata[i]);
    }

    private static void ShowUnlocks(tutorialData step)
    {
        foreach (var obj in step.enableItemsatcallback)
            if (obj != null && obj.Exists) obj.SetActive(true);
        foreach (var c in step.colliders)
            if (c != null && c.Exists) c.Enabled = true;
    }

    // ==== a step =================================================================================

    /// <summary>Begins step <see cref="currentStep"/>: text, icon, arrows, the pan, and the hook on its target.</summary>
    public void StartTutorial()
    {
        var s = StepInProgress;
        if (Complete || s == null) return;
        int start = ++_stepStart;
        _awaiting = true;
        Log.Debug("Start Tutorial");
        player?.Arrow?.SetActive(!s.hideArrow);
        if (text != null) text.Value = s.tutorialText;
        ArrowOn = false;
        toparrow?.SetActive(false);
        Scene.Tweens.DelayedCall(ArrowDelay, () =>
        {
            if (start == _stepStart) PanOrPlaceArrow();
        }, SceneObject);
        if (Image != null) Image.Sprite = s.icon;

        Action complete = s.willGiveReward ? NextStep : STep;
        var target = s.Position;
        ShowFreshProgress(target);
        if (s.nocallback)
        {
            _message = start;
            _messageShown = 0f;
        }
        else if (!TutorialHook.HasHookKind(target))
        {
            // Nothing on the target can ever report the goal: rather than hold the player for good,
            // the step moves on by itself.
            Log.Error($"Tutorial step {currentStep} waits on '{target?.Name ?? "nothing"}', which cannot finish it: it completes by itself");
            CompleteLater(start, complete);
        }
        else TryRegisterCallBack(target, ForThisStep(start, complete));
        if (player != null && target != null && target.Exists) player.tutorialarrowlookat = TargetPoint(target);
    }

    /// <summary>
    /// Where the step's target stands now. A set of objects (the piles of cash on the floor) is
    /// pointed at by the one still there nearest the player, so the arrows lead from pile to pile
    /// rather than to where the first one lay.
    /// </summary>
    public Vector3 TargetPoint(SceneObject target)
    {
        if (target.GetComponent<MultpleCallBackTracker>() is not { Objects.Count: > 1 } set || player == null) return target.Transform.Position;
        var from = player.Transform.Position;
        Vector3? nearest = null;
        float best = float.MaxValue;
        foreach (var obj in set.Objects)
        {
            // A pile picked up may linger while its bills fly: it is no longer where to go.
            if (obj == null || !obj.Exists || !obj.ActiveInHierarchy || obj.GetComponent<CashPile>() is { money: <= 0f }) continue;
            float d = Vector3.DistanceSquared(obj.Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearest = obj.Transform.Position;
            }
        }
        return nearest ?? target.Transform.Position;
    }

    private void CompleteLater(int start, Action complete) =>
        Scene.Tweens.DelayedCall(SelfCompleteDelay, ForThisStep(start, complete), SceneObject);

    // A completion that only acts while the step it was made for is still the one waiting.
    private Action ForThisStep(int start, Action complete) => () =>
    {
        if (start == _stepStart && _awaiting) complete();
        else Log.Debug("Tutorial: a step that is over reported its goal again; nothing changes");
    };

    /// <summary>The tutorial hook: gives <paramref name="action"/> to every hook kind on the target.</summary>
    public void TryRegisterCallBack(SceneObject? target, Action action) => TutorialHook.Register(target, action);

    private void PanOrPlaceArrow()
    {
        if (StepInProgress?.ShowCam != null) PanCamera();
        else PlaceTopArrow();
    }

    private void PlaceTopArrow()
    {
        var s = StepInProgress;
        if (s != null && s.highlightArrowOnTop && s.Position != null && s.Position.Exists)
        {
            ArrowOn = true;
            if (toparrow == null) return;
            toparrow.SetActive(true);
            toparrow.Transform.Position = TargetPoint(s.Position) + s.highlightArrowOffset;
        }
        else
        {
            ArrowOn = false;
            toparrow?.SetActive(false);
        }
    }

    // The camera rig leaves the player for the step's point of interest and comes back after camTime;
    // the player stands still meanwhile and gets control back once the camera is home.
    private void PanCamera()
    {
        var s = StepInProgress!;
        var follow = Scene.Get<Follow>();
        if (follow == null || !follow.Exists)
        {
            PlaceTopArrow();
            return;
        }
        follow.willfollow = false;
        if (player != null) player.Movement = false;
        var rig = follow.Transform;
        rig.TweenMove(s.ShowCam!.Position, PanMove);
        Scene.Tweens.DelayedCall(s.camTime, () =>
        {
            var home = follow.objectToFollow is { Exists: true } followed ? followed.Transform.Position : rig.Position;
            rig.TweenMove(home, PanMove).OnComplete(() =>
            {
                follow.willfollow = true;
                if (player != null) player.Movement = true;
                PlaceTopArrow();
            });
        }, follow.SceneObject);
    }

    /// <summary>The skip key: space completes the step in progress at once. A message step counts its time in view.</summary>
    protected override void Update()
    {
        if (_removed) return;
        if (Scene.Input.GetKeyDown(Key.Space))
        {
            STep();
            return;
        }
        if (_message != _stepStart || !_awaiting || StoreCovered()) return;
        _messageShown += Time.DeltaTime;
        if (_messageShown >= MessageTime) STep();
    }

    /// <summary>Something lies over the store: an open panel (upgrades, staff, the pause menu) or the praise.</summary>
    public bool StoreCovered() => Scene.FindAll<Panel>().Count > 0 || GoodJobBox is { ActiveInHierarchy: true };
}
