using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Stations;

/// <summary>
/// A spot on the floor that the player buys by stopping in it: walking through takes nothing; once the
/// player has stood still in it for a moment (<see cref="ZoneStop"/>), money flows in one step a frame
/// (the player's paying routine) while it stays, its price label counts down and its bar fills. Once paid it is saved as
/// bought, shrinks away and unlocks: it fires its event only, raises an item kind's model level, or
/// shows (or clones) its model and may widen the player's area. Either way it hides and shows its
/// lists and goes. A spot bought in an earlier run unlocks again, silently, at its creation, so the
/// store is rebuilt from the saved flags before anything reads it. A partly paid spot keeps its
/// remaining price in the saved progress, under a key of its own, and asks only that after a restart.
/// </summary>
public class Unlockable : Component, ITutorialProgress
{
    /// <summary>The saved key; when empty the scene-object name is the key.</summary>
    public string id = "";
    public int StartPrice = 3;
    private int _price;
    /// <summary>Shows the remaining price as a plain whole number.</summary>
    public Text? priceTxt;
    public SceneObject[] itemsHideAfterUnlock = Array.Empty<SceneObject>();
    public SceneObject[] ItemsVisibleAfterUnlock = Array.Empty<SceneObject>();
    public SceneObject? highlightingObject;
    /// <summary>The unlock shows <see cref="Model"/> instead of cloning <see cref="ModelTemplate"/>.</summary>
    public bool enableOnly;
    /// <summary>What the unlock shows when <see cref="enableOnly"/> is set.</summary>
    public SceneObject? Model;
    /// <summary>What the unlock clones otherwise, at the spot with <see cref="rotation"/> (the engine clones templates, not scene objects).</summary>
    public Template? ModelTemplate;
    /// <summary>Where the cloned model stands when that is not the spot itself (a spot kept off the walkway its model will stand on).</summary>
    public Vector3? CloneAt;
    public bool willIncreasePlayerArea;
    public bool positiveSide;
    public bool XAxis;
    public Action? tutorialCallback;
    /// <summary>The progress bar: its local Y scale grows from about −0.02 at the full price to 4 when paid.</summary>
    public SceneObject? linearSprite;
    public float XIncrease;
    public float Zincrease;
    /// <summary>Euler angles (degrees) given to a cloned model.</summary>
    public Vector3 rotation;
    /// <summary>Set by a full unlock; afterwards price changes do nothing more.</summary>
    public bool called;
    /// <summary>The price the label showed at creation.</summary>
    public int showingPrice;
    /// <summary>The unlock raises the model level of <see cref="increaseLvlId"/> instead of making content.</summary>
    public bool increaseLevel;
    public int increaseLvlId;
    /// <summary>The unlock only fires <see cref="OnUnlock"/>.</summary>
    public bool EventOnly;
    /// <summary>The scene's calls made by the unlock (in order; one that fails is logged and the others still run).</summary>
    public readonly List<Action> OnUnlock = new();
    /// <summary>The unlock sequence has been scheduled.</summary>
    public bool blockToUnlock;
    /// <summary>The highlight marker's resting scale, measured at creation.</summary>
    public Vector3 currentScale;
    /// <summary>Keeps the trigger volume off until the player has been more than 4 units away.</summary>
    public bool DontCollideAtStart;
    public bool willPushPlayer;
    public Vector3 PushTowards;
    public PlayerController? pl;

    public const float ShrinkAt = 0.5f, ShrinkTime = 0.3f, UnlockAt = 0.81f, GoneAfter = 0.1f, PushTime = 0.1f;
    public const float ColliderDelay = 1f, ClearDistance = 4f, BarFull = 4f, BarEmpty = 4.02f;

    private Collider? _collider;
    private bool _unlocked;
    private BillPool? _bills;

    /// <summary>The saved key of the bought flag.</summary>
    public string Key => string.IsNullOrEmpty(id) ? Name : id;

    /// <summary>The remaining price. Writing 0 or less schedules the unlock (once) and saves the spot as bought.</summary>
    public int price
    {
        get => _price;
        set
        {
            _price = value;
            if (value > 0 || called) return;
            if (!blockToUnlock)
            {
                blockToUnlock = true;
                var tweens = Scene.Tweens;
                tweens.DelayedCall(ShrinkAt, ShrinkAway, SceneObject);
                tweens.DelayedCall(UnlockAt, Unlock, SceneObject);
                Scene.Audio.Play(Sounds.Purchase, Transform.Position);
                TutorialCallback.Fire(ref tutorialCallback);
            }
            Scene.Prefs.SetInt(Key, 1);
        }
    }

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        price = StartPrice;
        ResumePartialPayment();
        showingPrice = price;
        ShowPrice();
        if (highlightingObject != null) currentScale = highlightingObject.Transform.LocalScale;
        if (DontCollideAtStart) SetCollider(false);
        checkUnlock();
    }

    // A spot paid into before the last exit asks only what was left; a saved value outside (0, start
    // price) is not a partial payment of this spot as it is now and is ignored.
    private void ResumePartialPayment()
    {
        if (_price <= 0) return;
        int left = Scene.Prefs.GetInt(SaveKeys.RemainingPrice(Key), 0);
        if (left > 0 && left < _price) _price = left;
    }

    protected override void OnEnable()
    {
        if (DontCollideAtStart) return;
        // Freshly shown: a player already standing here is ignored for a second.
        SetCollider(false);
        Scene.Tweens.DelayedCall(ColliderDelay, () => SetCollider(true), SceneObject);
    }

    private void SetCollider(bool on)
    {
        if (_collider != null && _collider.Exists) _collider.Enabled = on;
    }

    /// <summary>
    /// Unlocks at once when the saved flag says the spot was bought. The spot itself is hidden at the
    /// same moment: a store rebuilt at launch shows none of its bought spots, not even for the tenth of
    /// a second before they go.
    /// </summary>
    public void checkUnlock()
    {
        if (Scene.Prefs.GetInt(Key, 0) != 1) return;
        Unlock();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Takes <paramref name="money"/> off the price and shows the rest; −1 (and nothing changes) when
    /// nothing is left to pay. What is left is saved at once, so a restart resumes from it.
    /// </summary>
    public float ReduceMoneyOnly(int money)
    {
        if (price <= 0) return -1f;
        Log.Debug("Reduce:" + money);
        price = price - money;
        ShowPrice();
        if (price > 0) Scene.Prefs.SetInt(SaveKeys.RemainingPrice(Key), price);
        return money;
    }

    /// <summary>One bill jumps from <paramref name="pos"/> (the player) into the spot.</summary>
    public void showCashAnim(Vector3 pos)
    {
        var bill = (_bills ??= new BillPool(Transform)).Take(Scene.Get<GameManager>()?.GetitemByType(ObjectTypes.cash));
        if (bill == null) return;
        var t = bill.Object.Transform;
        t.Position = pos;
        t.Rotation = Quaternion.Identity;
        t.LocalScale *= 0.7f;
        Scene.Tweens.Jump(t, Transform.Position, 10f, 1, 0.3f).SetEase(Ease.InOutSine).OnComplete(bill.Land);
    }

    /// <summary>
    /// Performs the unlock: the event only, a model level raised, or the model shown or cloned (and the
    /// player's area widened); then the lists are hidden and shown and the spot goes 0.1 s later. Runs
    /// once, however often it is called (a spot priced 0 is bought at its creation and would otherwise
    /// unlock again from its own scheduled call).
    /// </summary>
    public void Unlock()
    {
        if (_unlocked) return;
        _unlocked = true;
        if (EventOnly) FireOnUnlock();
        else if (increaseLevel) Scene.Get<GameManager>()?.increaseLevel(increaseLvlId);
        else
        {
            FireOnUnlock();
            called = true;
            if (enableOnly) Model?.SetActive(true);
            else if (ModelTemplate != null) Instantiate(ModelTemplate, CloneAt ?? Transform.Position, MathX.Euler(rotation));
            if (willIncreasePlayerArea) WidenPlayerArea();
        }
        foreach (var obj in itemsHideAfterUnlock)
            if (obj != null && obj.Exists) obj.SetActive(false);
        foreach (var obj in ItemsVisibleAfterUnlock)
            if (obj != null && obj.Exists) obj.SetActive(true);
        Scene.Tweens.DelayedCall(GoneAfter, () => Destroy(SceneObject), SceneObject);
    }

    private void FireOnUnlock()
    {
        foreach (var call in OnUnlock)
        {
            try { call(); }
            catch (Exception e)
            {
                Log.Error($"Unlockable '{Name}': an unlock call failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // The value is added as it is, so widening a negative side takes a negative value.
    private void WidenPlayerArea()
    {
        var player = pl != null && pl.Exists ? pl : Scene.FindFirst<PlayerController>();
        if (player == null) return;
        var border = player.border;
        if (positiveSide && XAxis) border.PositiveX += XIncrease;
        else if (positiveSide) border.PositiveZ += Zincrease;
        else if (XAxis) border.negativeX += XIncrease;
        else border.negativeZ += Zincrease;
    }

    private void ShrinkAway()
    {
        Transform.TweenScale(Vector3.Zero, ShrinkTime);
        if (willPushPlayer && pl != null && pl.Exists)
            pl.Transform.TweenMove(pl.Transform.Position + PushTowards, PushTime).SetEase(Ease.InSine);
    }

    private void ShowPrice()
    {
        if (priceTxt != null) priceTxt.Value = NumberFormat.Format(price, "0");
    }

    /// <summary>The share of the price paid so far, 0 to 1 (a spot with no price counts as paid).</summary>
    public float PaidShare => StartPrice > 0 ? 1f - Math.Clamp((float)price / StartPrice, 0f, 1f) : 1f;

    protected override void Update()
    {
        if (pl == null) pl = Scene.FindFirst<PlayerController>();
        if (DontCollideAtStart && pl != null && Vector3.Distance(Transform.Position, pl.Transform.Position) > ClearDistance)
        {
            SetCollider(true);
            DontCollideAtStart = false;
        }
        if (linearSprite != null)
        {
            // A spot with no price would divide by zero: it shows full.
            float share = StartPrice > 0 ? Math.Max(0f, (float)price / StartPrice) : 0f;
            float target = BarFull - BarEmpty * share;
            float f = MathX.Clamp01(5f * Time.DeltaTime);
            var t = linearSprite.Transform;
            var s = t.LocalScale;
            s.Y += (target - s.Y) * f;
            t.LocalScale = s;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HighlightMarker.IsPlayer(other)) HighlightMarker.Swell(highlightingObject, currentScale, 120f, Ease.InOutSine);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HighlightMarker.IsPlayer(other)) HighlightMarker.Rest(highlightingObject, currentScale, Ease.InOutSine);
    }

    /// <summary>A spot is one goal for the tutorial.</summary>
    public float GetTutorialMax() => 1f;

    public float getTutorialStatus() => 0f;
}
