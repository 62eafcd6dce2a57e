/*
 * Checks the exchanges between the carrier's stack and the stations it is bound to: getter is a
 * source to take from, setter a shelf to give to and trash a bin to empty into. Tests bind a
 * station by setting one of these fields and step the host, and the driver does the rest from the
 * second frame on. Source and shelf share one countdown, currentTime, which falls while an
 * exchange is possible and is re-armed with takingTime or throwingTime. Frames last a sixtieth of
 * a second, so delays are checked as frame counts.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Carrying;

public class ExchangeTests
{
    /// <summary>Steps frame by frame and notes the frame (counted from 1) at which the stack count changes.</summary>
    private static List<int> FramesOfChange(CarryScene s, int frames)
    {
        // Each frame is compared with the one before, so a frame in which two items moved would be
        // listed once; the tests check the final count as well.
        var changes = new List<int>();
        int last = s.Carrier.currentholding;
        for (int f = 1; f <= frames; f++)
        {
            s.Host.Step();
            if (s.Carrier.currentholding != last) changes.Add(f);
            last = s.Carrier.currentholding;
        }
        return changes;
    }

    [Fact]
    public void AtASource_TheStackFillsToCapacity_OneItemPerTakingTime()
    {
        var s = CarryScene.Create();
        s.Carrier.carrycapacity = 3;
        s.Carrier.takingTime = 0.5f;
        var source = s.Source(2, 5, new Vector3(0f, 0f, 3f));
        s.Carrier.getter = source;

        var takes = FramesOfChange(s, 150);

        Assert.Equal(3, s.Carrier.currentholding);
        Assert.Equal(2, takes[0]); // the countdown had run out: the first exchange takes at once
        // 0.5 s is 30 frames; a countdown in floating-point steps may cross zero one frame later,
        // hence 31. The same allowance holds for the shelf's delays further down.
        Assert.InRange(takes[1] - takes[0], 30, 31);
        Assert.InRange(takes[2] - takes[1], 30, 31);
        // Five less the capacity of three: the source stops being drained once the stack is full.
        Assert.Equal(2, source.Items.Count);
        Assert.Equal(3, s.Scene.Log.Count("Phone")); // each take names the catalogue's template for the kind
    }

    /// <summary>
    /// The height is the item's own height times the number already held, not the sum of the
    /// heights below it. A phone on two tablets therefore stands at 1 × 2 = 2, although the tablets
    /// reach only 0.5 × 2 = 1.
    /// </summary>
    [Fact]
    public void PickedUpItems_StandAtTheirOwnHeightTimesTheCount_TabletsTurnedBesideTheAnchor_OthersShrunk()
    {
        var s = CarryScene.Create();
        s.Carrier.carrycapacity = 3;
        var tablets = s.Source(0, 2, new Vector3(0f, 0f, 3f));
        var phones = s.Source(2, 2, new Vector3(0f, 0f, -3f));
        s.Carrier.getter = tablets;
        s.Host.RunUntil(() => s.Carrier.currentholding == 2, 1f);
        s.Carrier.getter = phones;
        s.Host.RunUntil(() => s.Carrier.currentholding == 3, 1f);
        // Gives the last item time to land; position, turn and scale are still changing until
        // then.
        s.Host.RunFor(0.6f);

        var stack = s.Stack;
        AssertNear(new Vector3(-0.6f, 0f, 0f), stack[0].Transform.LocalPosition);
        AssertNear(new Vector3(-0.6f, 0.5f, 0f), stack[1].Transform.LocalPosition); // tablet height 0.5 × 1
        AssertNear(new Vector3(0f, 2f, 0f), stack[2].Transform.LocalPosition);      // phone height 1 × 2
        AssertNear(new Vector3(0f, 90f, 0f), stack[0].Transform.LocalEulerAngles, 0.01f);
        AssertNear(Vector3.Zero, stack[2].Transform.LocalEulerAngles, 0.01f);
        AssertNear(Vector3.One, stack[1].Transform.LocalScale);
        AssertNear(new Vector3(0.7f), stack[2].Transform.LocalScale);
    }

    [Fact]
    public void AnEmptySource_GivesNothing_ButReArmsTheCountdown()
    {
        var s = CarryScene.Create();
        s.Carrier.carrycapacity = 3;
        s.Carrier.takingTime = 0.5f;
        s.Carrier.getter = s.Source(2, 0, new Vector3(0f, 0f, 3f));
        s.Host.Step(2);
        Assert.Equal(0, s.Carrier.currentholding);
        // The value is exactly 0.5 because the driver has run once: it found the countdown spent,
        // re-armed it and has not lowered it yet. The source is empty, so the wait starts even
        // without a take.
        Assert.Equal(0.5f, s.Carrier.currentTime);
    }

    // kinds on the stack (bottom first), shelf kind, index of the item given (-1: none)
    [Theory]
    [InlineData(new[] { 2, 0, 2 }, 0, 1)]  // mixed: the lowest item of the shelf's kind
    [InlineData(new[] { 0, 2, 0 }, 0, 0)]
    [InlineData(new[] { 0, 0, 0 }, 0, 2)]  // one kind: the top item
    [InlineData(new[] { 0, 0, 0 }, 2, -1)] // nothing of the shelf's kind
    public void AtAShelf_TheStackGivesTheRightItem(int[] kinds, int shelfKind, int given)
    {
        var s = CarryScene.Create();
        // One second is far longer than the ten frames run below, so at most one item is given and
        // the mismatch line can be logged once only.
        s.Carrier.throwingTime = 1f;
        var held = s.Hold(kinds);
        var shelf = s.Shelf(shelfKind, 3, new Vector3(0f, 0f, -3f));
        s.Carrier.setter = shelf;
        s.Host.Step(10);

        // An index of -1 matches no item, so the whole stack is expected to remain.
        var expected = held.Where((_, i) => i != given).ToList();
        Assert.Equal(expected, s.Stack);
        Assert.Equal(expected.Count, s.Carrier.currentholding);
        Assert.Equal(given < 0 ? 0 : 1, shelf.CurrentHaving);
        if (given >= 0) Assert.Same(shelf.Transform, held[given].Transform.Parent);
        // The line depends on whether the stack holds more than one kind, not on whether the shelf
        // could be served: three of kind 0 at a shelf of kind 2 log nothing.
        Assert.Equal(kinds.Distinct().Count() > 1 ? 1 : 0, s.Scene.Log.Count("Missmatch"));
    }

    [Fact]
    public void AShelf_TakesOneItemPerThrowingTime_UntilItIsFull()
    {
        var s = CarryScene.Create();
        s.Carrier.throwingTime = 0.25f;
        s.Hold(0, 0, 0, 0);
        var shelf = s.Shelf(0, 3, new Vector3(0f, 0f, -3f));
        s.Carrier.setter = shelf;

        // Two seconds would be enough for a fourth item at 15 frames each, so stopping at three is
        // due to the shelf being full.
        var gives = FramesOfChange(s, 120);

        Assert.Equal(3, gives.Count);
        Assert.InRange(gives[1] - gives[0], 15, 16);
        Assert.InRange(gives[2] - gives[1], 15, 16);
        Assert.Equal((3, 1), (shelf.CurrentHaving, s.Carrier.currentholding));
    }

    [Fact]
    public void TheCountdown_RunsOnAtAShelfWithoutMatchingItems_StopsAtAFullOne_AndCarriesOverToTheNextStation()
    {
        var s = CarryScene.Create();
        s.Carrier.carrycapacity = 5;
        s.Carrier.takingTime = 1f;
        s.Carrier.currentTime = 0.2f;
        s.Hold(0, 0, 0);

        // A capacity of 0 makes the shelf full from the start.
        var full = s.Shelf(0, 0, new Vector3(0f, 0f, -3f));
        s.Carrier.setter = full;
        s.Host.Step(10);
        Assert.Equal(0.2f, s.Carrier.currentTime); // a full shelf is not an exchange at all

        s.Carrier.setter = s.Shelf(2, 3, new Vector3(0f, 0f, -6f));
        s.Host.RunFor(0.5f);
        // From 0.2 the half second takes the countdown to about -0.3: it is not held at zero, and
        // the unmatched shelf does not re-arm it.
        Assert.True(s.Carrier.currentTime < -0.2f);
        Assert.Equal(3, s.Carrier.currentholding);

        s.Carrier.setter = null;
        s.Carrier.getter = s.Source(2, 2, new Vector3(0f, 0f, 3f));
        // The countdown is already below zero on arrival, so the source gives on the very first
        // frame and only then sets the full second.
        s.Host.Step();
        Assert.Equal(4, s.Carrier.currentholding);
        Assert.Equal(1f, s.Carrier.currentTime);
    }

    /// <summary>
    /// Neither station may exchange anything here: the countdown of 10 is far from spent, so the
    /// only change is the falling time. Source and shelf each take off one frame, although the held
    /// item does not fit the shelf.
    /// </summary>
    [Fact]
    public void BoundToTwoStations_TheSharedCountdownFallsTwicePerFrame()
    {
        var s = CarryScene.Create();
        s.Carrier.carrycapacity = 5;
        s.Carrier.currentTime = 10f;
        s.Hold(0);
        s.Carrier.getter = s.Source(2, 3, new Vector3(0f, 0f, 3f));
        s.Carrier.setter = s.Shelf(2, 3, new Vector3(0f, 0f, -3f));
        s.Host.Step(2); // the driver's first step is on the second frame
        Assert.Equal(10f - 2 * Frame, s.Carrier.currentTime, 5);
    }

    [Fact]
    public void AtTheDustbin_TheStackEmptiesTopFirst_OneItemPerFrame_EachVanishingPointFourSecondsLater()
    {
        var s = CarryScene.Create();
        var held = s.Hold(2, 0, 1, 2);
        var bin = s.Bin(new Vector3(3f, 0f, 0f));
        // Uses up the frame on which the driver starts, so the first throw falls on frame 1 of the
        // loop.
        s.Host.Step();
        s.Carrier.trash = bin;

        var thrownAt = new Dictionary<SceneObject, int>();
        var goneAt = new Dictionary<SceneObject, int>();
        for (int f = 1; f <= 40; f++)
        {
            s.Host.Step();
            foreach (var o in held)
            {
                // Being parented to the bin marks the throw and ceasing to exist marks the end;
                // the key checks keep the first frame of each.
                if (!thrownAt.ContainsKey(o) && o.Transform.Parent == bin.t) thrownAt[o] = f;
                if (!goneAt.ContainsKey(o) && !o.Exists) goneAt[o] = f;
            }
            // The bottom item is thrown fourth, so by frame 20 it is 16 frames into its 24.
            if (f == 20) AssertNear(new Vector3(0.2f), held[0].Transform.LocalScale, 0.2f); // shrinking on the way in
        }

        // The held list runs bottom first and its throw frames read 4, 3, 2, 1; reversed, they
        // show the top item leaving first.
        Assert.Equal([1, 2, 3, 4], held.Select(o => thrownAt[o]).Reverse());
        foreach (var o in held) Assert.InRange(goneAt[o] - thrownAt[o], 23, 25); // 0.4 s at 60 frames a second
        Assert.Equal(0, s.Carrier.currentholding);
        Assert.Empty(s.Carrier.objectsinHand);
    }
}
