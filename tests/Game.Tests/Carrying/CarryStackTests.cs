/*
 * Checks how the carrier stacks items: each one added takes the next slot, one unit above the
 * last, is tweened into place and may be checked again later. Tests build a CarryScene, put in
 * items with Loose and AddItem or with Hold, advance the host by frames or seconds, then compare
 * local positions with the expected slots. Scenes made with driven: false change the stack by
 * direct calls, while those that need a shelf or bin to exchange items by itself keep the driver
 * on. Time must be stepped before a position is read, because landings and checks play out over
 * several frames.
 */
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Carrying;

public class CarryStackTests
{
    /// <summary>
    /// The items start with different positions, one with a tilt and one at double size, so a
    /// landing that failed to reset position and rotation, or that forced the scale to one, would
    /// show.
    /// </summary>
    [Fact]
    public void ThreeAddsInOneFrame_TakeSlotsZeroOneTwo_StandUpright_AndPopBackToTheirSize()
    {
        var s = CarryScene.Create(driven: false);
        var items = new[] { s.Loose(2, new Vector3(3f, 0f, 1f)), s.Loose(0, new Vector3(-2f, 0f, 0f)), s.Loose(1, new Vector3(0f, 0f, 5f)) };
        items[1].Transform.LocalRotation = MathX.Euler(0f, 70f, 20f);
        items[2].Transform.LocalScale = new Vector3(2f);
        foreach (var o in items) s.Carrier.AddItem(o, false);

        Assert.Equal(3, s.Carrier.currentholding);
        Assert.Equal(items, s.Stack);
        float biggest = 0f;
        for (int f = 0; f < 30; f++)
        {
            s.Host.Step();
            // The swelling is over by the last frame, so the peak has to be sampled after every
            // step: size 2 × 1.5 gives 3, and then it falls back to 2.
            biggest = MathF.Max(biggest, items[2].Transform.LocalScale.X);
        }

        for (int i = 0; i < 3; i++)
        {
            Assert.Same(s.Carrier.StackParent, items[i].Transform.Parent);
            AssertNear(new Vector3(0f, i, 0f), items[i].Transform.LocalPosition);
            Assert.True(Quaternion.Dot(Quaternion.Identity, items[i].Transform.LocalRotation) > 0.9999f);
        }
        Assert.Equal(3f, biggest, 2); // swelled to 1.5 × on landing
        AssertNear(new Vector3(2f), items[2].Transform.LocalScale);
        AssertNear(Vector3.One, items[0].Transform.LocalScale);
    }

    [Theory]
    [InlineData(2f, 0f, true)]     // knocked well off: sent back
    [InlineData(0f, 0.05f, false)] // within 0.1 of its slot: left alone
    public void WithCheckAgain_AKnockedItemReturnsToItsSlotHalfASecondLater(float knockX, float knockY, bool returns)
    {
        var s = CarryScene.Create(driven: false);
        var first = s.Loose(2);
        s.Carrier.AddItem(first, true);
        // Lets the landing finish first; a tween still running would overwrite the knocked
        // position set below.
        s.Host.RunFor(0.3f);
        var knocked = new Vector3(knockX, knockY, 0f);
        first.Transform.LocalPosition = knocked;

        // 0.45 s after the add the check has not acted yet, so even the far item lies where it was
        // put. The next run ends at 0.8 s, which leaves time for the check and the way back.
        s.Host.RunFor(0.15f);
        Assert.Equal(knocked, first.Transform.LocalPosition);
        s.Host.RunFor(0.35f);
        if (returns) AssertNear(Vector3.Zero, first.Transform.LocalPosition);
        else Assert.Equal(knocked, first.Transform.LocalPosition);
    }

    [Fact]
    public void ItemsTakenAFewTenthsApart_KeepTheirOwnSlotsThroughTheSecondCheck()
    {
        // A customer takes its items 0.3 s apart with the second check on: each item's check comes
        // after the next item is already on top, and must leave it on its own slot.
        var s = CarryScene.Create(driven: false);
        var taken = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var obj = s.Loose(2, new Vector3(5f, 0f, 0f));
            taken.Add(obj);
            s.Carrier.AddItem(obj, true);
            s.Host.RunFor(0.3f);
        }
        // The last item was added 0.3 s ago, so another second takes all three past their checks.
        // A check that used the current count instead of the item's own slot would lift the first
        // item off slot 0.
        s.Host.RunFor(1f);
        for (int i = 0; i < 3; i++) AssertNear(new Vector3(0f, i, 0f), taken[i].Transform.LocalPosition);
    }

    /// <summary>
    /// Kinds 2, 0, 2 meet a shelf of kind 0, so the middle item leaves and slot 1 falls empty.
    /// Giving an item away does not move those above it; only the call to ReOrieentation brings the
    /// top one from height 2 down to 1.
    /// </summary>
    [Fact]
    public void ReOrieentation_ClosesTheGapLeftByARemovedItem()
    {
        var s = CarryScene.Create();
        var held = s.Hold(2, 0, 2);
        s.Host.RunFor(0.5f);
        var shelf = s.Shelf(0, 3, new Vector3(0f, 0f, -4f));
        s.Carrier.setter = shelf;
        s.Host.RunUntil(() => s.Carrier.currentholding == 2, 1f);
        // Unbinds the shelf so that no further exchange can disturb the positions measured next.
        s.Carrier.setter = null;
        s.Host.RunFor(0.5f);
        AssertNear(new Vector3(0f, 2f, 0f), held[2].Transform.LocalPosition); // the top phone stays above the gap

        s.Carrier.ReOrieentation();
        s.Host.RunFor(0.5f);
        AssertNear(new Vector3(0f, 0f, 0f), held[0].Transform.LocalPosition);
        AssertNear(new Vector3(0f, 1f, 0f), held[2].Transform.LocalPosition);
        Assert.Equal(2, s.Carrier.currentholding);
    }

    [Fact]
    public void ReOrieentation_SendsPlainItemsToTheLowSlotsAtOnce_AndARepairedDeviceOnTopTwoSecondsLater_Upright()
    {
        var s = CarryScene.Create(driven: false);
        var held = s.Hold(2, 0);
        // The AnimationController is what sets this item apart from the plain one: ReOrieentation
        // raises its finishRepair flag and holds its move back.
        var device = held[0].AddComponent<AnimationController>();
        s.Host.RunFor(0.5f);
        // Turned over on the workbench.
        held[0].Transform.LocalRotation = MathX.Euler(0f, 0f, 180f);

        s.Carrier.ReOrieentation();
        Assert.True(device.GetBool("finishRepair"));
        s.Host.RunFor(0.5f);
        AssertNear(new Vector3(0f, 0f, 0f), held[1].Transform.LocalPosition);
        AssertNear(new Vector3(0f, 0f, 0f), held[0].Transform.LocalPosition); // not moved yet
        // Now 1.9 s after the call, just short of the two-second delay; the next run ends at 2.4
        // s, with the device landed in slot 1.
        s.Host.RunFor(1.4f);
        AssertNear(new Vector3(0f, 0f, 0f), held[0].Transform.LocalPosition);
        s.Host.RunFor(0.5f);
        AssertNear(new Vector3(0f, 1f, 0f), held[0].Transform.LocalPosition);
        // A quaternion and its negative describe the same rotation, so a dot product near -1 is as
        // upright as one near 1.
        Assert.True(Quaternion.Dot(Quaternion.Identity, held[0].Transform.LocalRotation) is > 0.9999f or < -0.9999f, $"upright, not {held[0].Transform.LocalRotation}");
        // Only the places in space were swapped: the list still has the device first, although it
        // now stands on top.
        Assert.Equal(held, s.Stack);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    public void TheCount_NeverGoesBelowZero(int set, int reads)
    {
        var s = CarryScene.Create(driven: false);
        s.Carrier.currentholding = set;
        Assert.Equal(reads, s.Carrier.currentholding);
    }

    [Fact]
    public void GetItemHolding_AnswersTheTopItem_OrNullForAnEmptyStack()
    {
        var s = CarryScene.Create(driven: false);
        Assert.Null(s.Carrier.GetItemHolding());
        var held = s.Hold(2, 0);
        Assert.Same(held[1], s.Carrier.GetItemHolding());
    }

    /// <summary>
    /// The landing, the later check and the re-orientation are all pending when the item is
    /// destroyed. Running a full second lets each come due, and none may log an error.
    /// </summary>
    [Fact]
    public void PendingStackTweens_OnAnItemDestroyedMeanwhile_AreHarmless()
    {
        var s = CarryScene.Create(driven: false);
        var obj = s.Loose(2);
        s.Carrier.AddItem(obj, true);
        s.Carrier.ReOrieentation();
        s.Scene.Destroy(obj);
        s.Host.RunFor(1f);
        Assert.False(obj.Exists);
        Assert.Empty(s.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void TheExchangeDriver_StartedOnTheFirstFrame_StepsOncePerFrameFromTheSecond()
    {
        var s = CarryScene.Create();
        var bin = s.Bin(new Vector3(3f, 0f, 0f));
        s.Hold(2, 2, 2, 2);
        s.Carrier.trash = bin;

        // The bin is bound before any frame has run, so the first count of 4 shows the driver's
        // late start and not a wait at the bin.
        var counts = new List<int>();
        for (int f = 0; f < 5; f++)
        {
            s.Host.Step();
            counts.Add(s.Carrier.currentholding);
        }
        Assert.Equal([4, 3, 2, 1, 0], counts);
    }
}
