using System.Collections;
using System.Globalization;
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Time;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Carrying;

/// <summary>
/// The carry stack every carrier holds (player, customers, employees, repair customers): a pile of
/// items under one anchor, laid out upwards one slot per item, and the per-frame exchange with the
/// source, shelf or dustbin the carrier stands at, plus the cash pickup.
/// </summary>
public class CarryMode : Component
{
    /// <summary>The most items a pick-up from a source fills the stack to.</summary>
    public int carrycapacity;

    /// <summary>The stack, bottom first; the last entry is the top item.</summary>
    public List<item> objectsinHand = new();

    private int _holding;

    /// <summary>The source the carrier stands at.</summary>
    public ItemGetter? getter;
    /// <summary>The shelf the carrier stands at.</summary>
    public ItemSetter? setter;
    /// <summary>The dustbin the carrier stands at.</summary>
    public Dustbin? trash;

    /// <summary>Seconds between two pick-ups from a source.</summary>
    public float takingTime;
    /// <summary>Seconds between two put-downs on a shelf.</summary>
    public float throwingTime;
    /// <summary>Duration of the stack's tweens, in seconds.</summary>
    public float TransisitionSpeed = 0.2f;

    /// <summary>The stack's anchor: stacked items become its children and are laid out in its local space.</summary>
    public Transform? StackParent;

    /// <summary>The one countdown all exchanges share.</summary>
    public float currentTime;

    private static readonly WaitForSeconds BillGap = new(0.05f);

    /// <summary>Number of items in the stack; never below 0.</summary>
    public int currentholding
    {
        get => _holding;
        set => _holding = value <= 0 ? 0 : value;
    }

    /// <summary>The carrier's first pop and slot check are made with it, so its first item takes nothing new.</summary>
    protected override void Awake()
    {
        _pops.Push(new PopJob { Owner = this });
        _rechecks.Push(new RecheckJob { Owner = this });
        StackParent?.ReserveChildren(Math.Clamp(carrycapacity, 1, 16));
    }

    // ---- the stack -----------------------------------------------------------------------------

    /// <summary>Puts <paramref name="obj"/> on top of the stack, one local unit per slot.</summary>
    public void AddItem(SceneObject obj, bool checkAgain)
    {
        var itm = obj?.GetComponent<item>();
        if (obj == null || itm == null) return;
        var t = obj.Transform;
        t.SetParent(StackParent);
        JumpToSlot(t, new Vector3(0f, currentholding, 0f));
        Scene.Tweens.LocalRotate(t, Vector3.Zero, TransisitionSpeed);
        objectsinHand.Add(itm);
        Pop(t, t.LocalScale, shrink: false);
        if (checkAgain) Scene.Tweens.DelayedCall(0.5f, Job(_rechecks, this).For(itm, t).Run, obj);
        currentholding++;
    }

    // Half a second after an add, put the item back on its slot if something knocked it off. Its slot
    // is where it stands in the stack then: items added meanwhile sit above it, so it is not sent onto
    // the top one. An item handed on meanwhile is no longer ours to place.
    private void RecheckSlot(item itm, Transform t)
    {
        int index = objectsinHand.IndexOf(itm);
        if (index < 0) return;
        var slot = new Vector3(0f, index, 0f);
        if (Vector3.Distance(t.LocalPosition, slot) <= 0.1f) return;
        JumpToSlot(t, slot);
        Scene.Tweens.LocalRotate(t, Vector3.Zero, TransisitionSpeed);
    }

    /// <summary>The top item's object; null when the stack is empty.</summary>
    public SceneObject? GetItemHolding() =>
        objectsinHand.Count > 0 ? objectsinHand[^1]?.SceneObject : null;

    /// <summary>
    /// Lays the whole stack out again from slot 0. A repaired device (an item with an animation
    /// controller) plays its finish and takes its slot 2 s later, above the plain items, upright again.
    /// </summary>
    public void ReOrieentation()
    {
        int c = 0;
        foreach (var itm in objectsinHand)
        {
            if (itm == null) continue;
            var obj = itm.SceneObject;
            var t = obj.Transform;
            if (FinishRepair(obj)) Scene.Tweens.DelayedCall(2f, Job(_returns, this).For(t).Run, obj);
            else
            {
                JumpToSlot(t, new Vector3(0f, c, 0f));
                Pop(t, t.LocalScale, shrink: false);
                c++;
            }
        }
        // The devices take the slots above the plain items, in the order they come back.
        _returnSlot = c;
    }

    private int _returnSlot;

    private void ReturnDevice(Transform t)
    {
        JumpToSlot(t, new Vector3(0f, _returnSlot++, 0f));
        // It was turned over on the workbench: it comes back upright, as it was handed over.
        Scene.Tweens.LocalRotate(t, Vector3.Zero, TransisitionSpeed);
        Pop(t, t.LocalScale, shrink: false);
    }

    // A repaired device carries an animation controller: it plays its finish before returning.
    private static bool FinishRepair(SceneObject obj)
    {
        var anim = obj.GetComponent<AnimationController>();
        if (anim == null) return false;
        anim.SetBool(PoseParameters.FinishRepair, true);
        return true;
    }

    /// <summary>The exchange driver: one exchange step every frame from the second frame on, for the carrier's life.</summary>
    public IEnumerator VLxUpdate()
    {
        yield return null;
        while (true)
        {
            CheckifiCanGiveOrTake();
            yield return null;
        }
    }

    // ---- the exchange --------------------------------------------------------------------------

    /// <summary>One exchange step: take from the source, give to the shelf, throw into the dustbin, in that order.</summary>
    public void CheckifiCanGiveOrTake()
    {
        float dt = Time.DeltaTime;

        if (getter != null && currentholding < carrycapacity)
        {
            currentTime -= dt;
            if (currentTime <= 0f)
            {
                currentTime = takingTime;
                TakeFromSource(getter);
            }
        }

        if (setter != null && currentholding >= 1 && setter.GetMax() > setter.CurrentHaving)
        {
            currentTime -= dt;
            if (currentTime <= 0f && checkifHasElement(setter.id) > 0)
            {
                currentTime = throwingTime;
                GiveToShelf(setter);
            }
        }

        if (trash != null && currentholding >= 1)
        {
            currentTime -= dt;
            // No re-arming here: once the countdown has run out the stack empties one item per frame.
            if (currentTime <= 0f) ThrowIntoDustbin(trash);
        }
    }

    private void TakeFromSource(ItemGetter source)
    {
        var template = Scene.Get<GameManager>()?.GetitemByType(source.id);
        if (template != null) Log.Debug(template.Name);

        var obj = source.GetItem();
        var itm = obj?.GetComponent<item>();
        if (obj == null || itm == null) return;

        var t = obj.Transform;
        t.SetParent(StackParent);
        // A kind carried turned stands a quarter turn beside the anchor; the others stand on it, shrunk to 70 %.
        bool turned = Scene.Get<GameManager>()?.CarryPoseOf(itm.id) == CarryPose.Turned;
        Scene.Tweens.LocalRotate(t, turned ? new Vector3(0f, 90f, 0f) : Vector3.Zero, TransisitionSpeed);
        float x = turned ? -0.6f : 0f;
        JumpToSlot(t, new Vector3(x, itm.getItemHeight() * currentholding, 0f));
        Pop(t, t.LocalScale, shrink: !turned);

        objectsinHand.Add(itm);
        currentholding++;
        Scene.Audio.Play(Sounds.Take, Transform.Position);
    }

    private void GiveToShelf(ItemSetter shelf)
    {
        // A mixed stack gives the lowest item of the shelf's kind; a stack of one kind gives its top.
        var itm = isDifferentValues()
            ? objectsinHand[getItemIndex(GetItembyIdFromItemList(shelf.id)!)]
            : objectsinHand[^1];
        if (!shelf.GiveItem(itm.SceneObject, TransisitionSpeed)) return;
        RemoveFromStack(itm);
        Scene.Audio.Play(Sounds.Put, Transform.Position);
    }

    private void ThrowIntoDustbin(Dustbin bin)
    {
        if (objectsinHand.Count == 0) return;
        var top = objectsinHand[^1];
        if (top == null || !top.SceneObject.Exists) return;
        bin.TakeItem(top.SceneObject);
        RemoveFromStack(top);
    }

    // The items above a removed one keep their places; the next add goes to the slot the count names.
    private void RemoveFromStack(item itm)
    {
        objectsinHand.Remove(itm);
        currentholding--;
    }

    /// <summary>How many stack items are of kind <paramref name="itmid"/>.</summary>
    public int checkifHasElement(int itmid)
    {
        int n = 0;
        foreach (var itm in objectsinHand)
            if (itm != null && itm.id == itmid) n++;
        return n;
    }

    /// <summary>Whether the stack holds items of more than one kind.</summary>
    public bool isDifferentValues()
    {
        int previous = ItemKinds.None;
        for (int i = 0; i < objectsinHand.Count; i++)
        {
            int kind = objectsinHand[i].id;
            if (kind == previous) Log.Debug("Match");
            else if (i > 0)
            {
                Log.Debug("Missmatch");
                return true;
            }
            previous = kind;
        }
        return false;
    }

    /// <summary>The lowest stack item of kind <paramref name="id"/>, or null.</summary>
    public item? GetItembyIdFromItemList(int id)
    {
        foreach (var itm in objectsinHand)
            if (itm != null && itm.id == id) return itm;
        return null;
    }

    /// <summary>Index of the first stack item of the same kind as <paramref name="itm"/>; -1 when there is none.</summary>
    public int getItemIndex(item itm)
    {
        if (itm == null) return -1;
        for (int i = 0; i < objectsinHand.Count; i++)
            if (objectsinHand[i] != null && objectsinHand[i].id == itm.id) return i;
        return -1;
    }

    // ---- cash pickup ---------------------------------------------------------------------------

    /// <summary>
    /// Credits <paramref name="total"/> (truncated toward zero) at once, then flies a tenth of
    /// <paramref name="numofCash"/> bills from <paramref name="from"/> to the carrier.
    /// </summary>
    public void TriggerCashTake(Vector3 from, float numofCash, float total)
    {
        var gm = Scene.Get<GameManager>();
        int credited = 0;
        if (gm != null) credited = gm.Earn(total);
        Scene.Audio.Play(Sounds.CashPickup, Transform.Position);
        Log.Debug("<color=RED>" + total.ToString(CultureInfo.InvariantCulture) + "</color>");
        StartRoutine(TakeMoneyAnim(from, numofCash * 0.1f));
        if (credited > 0) CashTaken?.Invoke(from, credited);
    }

    /// <summary>
    /// Told of each cash pickup once it is credited and saved: where it was picked up and how much the
    /// money rose. For the interface (the bills that fly to the money counter, which counts up as they
    /// land); nothing of the pickup depends on it.
    /// </summary>
    public event Action<Vector3, int>? CashTaken;

    /// <summary>The bill fly-in: bills leave 0.05 s apart, with one extra frame after every third.</summary>
    public IEnumerator TakeMoneyAnim(Vector3 from, float numofCash)
    {
        int n = (int)numofCash;
        var template = Scene.Get<GameManager>()?.GetitemByType(ObjectTypes.cash);
        if (template == null) yield break;
        int c = 0;
        for (int i = 0; i < n; i++)
        {
            if (c == 3)
            {
                yield return null;
                c = 0;
            }
            c++;
            var bill = Instantiate(template, Transform);
            yield return BillGap;
            bill.Transform.Position = from;
            Scene.Tweens.LocalJump(bill.Transform, new Vector3(0f, 3f, 0f), 8f, 1, TransisitionSpeed)
                .SetEase(Ease.InOutSine)
                .OnComplete(() => Destroy(bill));
        }
    }

    // ---- tweens --------------------------------------------------------------------------------

    private void JumpToSlot(Transform t, Vector3 slot) =>
        Scene.Tweens.LocalJump(t, slot, 5f, 1, TransisitionSpeed);

    // The landing pop: 0.1 s after the move starts, swell to 1.5 × the scale, then settle back to it
    // (or to 70 % of it for items that ride shrunk).
    private void Pop(Transform t, Vector3 scale, bool shrink) =>
        Scene.Tweens.DelayedCall(0.1f, Job(_pops, this).For(t, scale, shrink).Run, t.SceneObject);

    private void Swell(Transform t, Vector3 scale, bool shrink)
    {
        var swell = Scene.Tweens.Scale(t, scale * 1.5f, TransisitionSpeed * 0.5f);
        swell.Then(shrink
            ? Scene.Tweens.Scale(t, scale * 0.7f, TransisitionSpeed)
            : Scene.Tweens.Scale(t, scale, TransisitionSpeed * 0.5f));
    }

    // ---- delayed work on items, without a closure per item --------------------------------------

    // Every item that changes hands has its pop, and an added one its slot check, a little later: each
    // waits in a job of the carrier's own, reused once it has run (one whose item was destroyed first
    // never runs and is simply left to the collector).
    // Made to their size with the carrier, so the first job put back takes nothing new either.
    private readonly Stack<PopJob> _pops = new(4);
    private readonly Stack<RecheckJob> _rechecks = new(2);
    private readonly Stack<ReturnJob> _returns = new(1);

    /// <summary>
    /// Makes ready, now, what giving back a repaired device will take (see <see cref="ReOrieentation"/>),
    /// so a carrier that will get one back (a repair customer, once it holds its phone) takes nothing
    /// new when the repair ends.
    /// </summary>
    protected void ExpectDeviceBack()
    {
        if (_returns.Count == 0) _returns.Push(new ReturnJob { Owner = this });
    }

    private static T Job<T>(Stack<T> pool, CarryMode owner) where T : CarryJob, new()
    {
        var job = pool.Count > 0 ? pool.Pop() : new T();
        job.Owner = owner;
        return job;
    }

    private abstract class CarryJob
    {
        public CarryMode Owner = null!;
        public readonly Action Run;

        protected CarryJob() => Run = Fire;

        private void Fire()
        {
            Do();
            Done();
        }

        protected abstract void Do();
        protected abstract void Done();
    }

    private sealed class PopJob : CarryJob
    {
        private Transform _t = null!;
        private Vector3 _scale;
        private bool _shrink;

        public PopJob For(Transform t, Vector3 scale, bool shrink)
        {
            (_t, _scale, _shrink) = (t, scale, shrink);
            return this;
        }

        protected override void Do() => Owner.Swell(_t, _scale, _shrink);

        protected override void Done()
        {
            _t = null!;
            Owner._pops.Push(this);
        }
    }

    private sealed class ReturnJob : CarryJob
    {
        private Transform _t = null!;

        public ReturnJob For(Transform t)
        {
            _t = t;
            return this;
        }

        protected override void Do() => Owner.ReturnDevice(_t);

        protected override void Done()
        {
            _t = null!;
            Owner._returns.Push(this);
        }
    }

    private sealed class RecheckJob : CarryJob
    {
        private item _item = null!;
        private Transform _t = null!;

        public RecheckJob For(item itm, Transform t)
        {
            (_item, _t) = (itm, t);
            return this;
        }

        protected override void Do() => Owner.RecheckSlot(_item, _t);

        protected override void Done()
        {
            (_item, _t) = (null!, null!);
            Owner._rechecks.Push(this);
        }
    }
}
