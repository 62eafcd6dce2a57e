/*
 * Follows store customers through a visit: the wait after spawning, taking items from a shelf,
 * choosing a desk, walking with an arrival callback, and leaving for the street. Store builds a
 * scene with a spawner, and ShelfAndDesk adds a shelf and a checkout. Customer returns one that is
 * past its start-up and standing still, so a test can begin at the stage it is about. Timed
 * results are compared with the scene clock, which moves only when a test steps or runs the host.
 * The walking tests choose between two arrival trackers through the timerTracker flag.
 */
using System.Numerics;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tests.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Customers;

public class NPCAITests
{
    private static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>
    /// The spawner is added before the caller's own objects, so a build callback can count on it
    /// being there.
    /// </summary>
    private static StationScene Store(Action<StationScene>? build = null, int capacity = 1, bool timerTracker = true) =>
        StationScene.Create(st =>
        {
            st.Spawner(capacity, timerTracker: timerTracker);
            build?.Invoke(st);
        });

    /// <summary>
    /// A customer past its start-up and released where it stands (as if its shelf spot were there),
    /// holding items of the given kinds.
    /// </summary>
    internal static NPCAI Customer(StationScene s, params int[] holding)
    {
        var c = s.Scene.Get<AISpawner>()!.SpawnAI()!;
        var items = holding.Select(k => s.Loose(k, c.Transform.Position + new Vector3(1f, 0f, 0f))).ToList();
        // Start-up holds the customer for a while after its first frame, so 0.6 s must pass before
        // it is released by hand.
        s.RunFor(0.6f);
        // Must come before StartMoving: the first release fixes the destination, and a later
        // change of itemLocation no longer moves it. Using its own position keeps the customer
        // where it is.
        c.itemLocation = c.Transform.Position;
        c.StartMoving();
        foreach (var it in items) c.AddItem(it, false);
        return c;
    }

    /// <summary>A store with a phone shelf of three slots and one checkout desk, past its first frames.</summary>
    private static (StationScene s, ItemSetter shelf, MainDesk desk) ShelfAndDesk(int capacity)
    {
        ItemSetter shelf = null!;
        MainDesk desk = null!;
        var s = Store(st =>
        {
            shelf = st.Shelf(2, 3, new Vector3(0f, 0f, 10f));
            desk = st.Desk(new Vector3(10f, 0f, 0f));
        }, capacity);
        s.RunFor(0.2f);
        return (s, shelf, desk);
    }

    [Fact]
    public void ACustomerNeverReleased_SetsOff15point5sAfterItsFirstFrame_AndKeepsItsFirstDestination()
    {
        var s = Store();
        var c = s.Scene.Get<AISpawner>()!.SpawnAI()!;
        c.itemLocation = new Vector3(4f, 0f, 20f);
        Assert.NotNull(c.agent);
        Assert.Single(c.ModelSelection, m => m.ActiveSelf);
        Assert.NotNull(c._anim);

        s.Host.Step(); // its first frame
        float firstFrame = s.Now;
        s.RunFor(0.6f);
        // Still held after 0.6 s, as nobody has released it; only the timed call sets it off, 15.5
        // s after the first frame.
        Assert.True(c.agent.IsStopped);
        s.RunUntil(() => c.startMovementCalled, 20f, "the 15 s call");
        Assert.InRange(s.Now - firstFrame, 15.5f - 0.02f, 15.5f + 0.02f);
        Assert.False(c.agent.IsStopped);
        AssertNear(c.itemLocation, c.agent.Destination);

        // A second release lets a stopped agent go on, but towards the first destination: x stays
        // 4 although itemLocation now says -4.
        c.itemLocation = new Vector3(-4f, 0f, 20f);
        c.agent.IsStopped = true;
        c.StartMoving();
        Assert.False(c.agent.IsStopped);
        AssertNear(new Vector3(4f, 0f, 20f), c.agent.Destination);
    }

    [Fact]
    public void TakeItem_Takes03sApart_PaysEachItemsPrice_AndChoosesADesk1point6sLater()
    {
        // Different prices make the order visible: placed as 400, 200, 100, they are taken as 100,
        // 200, 400.
        var (s, shelf, desk) = ShelfAndDesk(capacity: 3);
        // Three phones of different prices; the last placed is taken first.
        var placed = new[] { (400, "Gold"), (200, "Silver"), (100, "Plain") }
            .Select(p => s.Scene.Instantiate(ItemTemplate(p.Item2, 2, (p.Item1, 1f))))
            .ToList();
        s.Host.Step();
        foreach (var p in placed) Assert.True(shelf.GiveItem(p, 0.2f));
        s.RunFor(0.5f);
        var c = s.CustomersMade[0];

        var takes = new List<float>();
        float start = s.Now;
        c.TakeItem(shelf);
        s.RunUntil(() =>
        {
            // Notes the time whenever the stack has grown, which gives one entry per item because
            // the takes lie 0.3 s apart.
            if (c.currentholding > takes.Count) takes.Add(s.Now - start);
            return c.Considered != null;
        }, 5f, "the desk choice");

        Assert.Equal(3, takes.Count);
        // The takes fall at 0, 0.3 and 0.6 s after the call, and the desk is chosen at 1.6 s, one
        // second after the third.
        for (int i = 0; i < 3; i++) Assert.InRange(takes[i], 0.3f * i, 0.3f * i + 0.02f);
        Assert.InRange(s.Now - start, 1.6f - 0.02f, 1.6f + 0.02f);
        Assert.Equal(100 + 200 + 400, c.moneywillgive);
        Assert.Equal(placed.AsEnumerable().Reverse(), c.objectsinHand.Select(i => i.SceneObject));
        Assert.Same(desk, c.Considered);
        Assert.Equal(new[] { c }, desk._Queue);
        Assert.Equal(1, s.Scene.Log.Count("<color=green>Checkout</color>"));
    }

    [Fact]
    public void ATakeThatFindsTheShelfEmpty_TakesAndPaysNothing_AndACustomerLeftEmptyHanded_LeavesWithoutQueueing()
    {
        var (s, shelf, desk) = ShelfAndDesk(capacity: 3);
        // Two items for a customer who may take three: the third take finds nothing and must add
        // neither an item nor a price, leaving 2 * 100 to pay.
        s.Fill(shelf, 2);
        s.RunFor(0.5f);
        var (first, second) = (s.CustomersMade[0], s.CustomersMade[1]);

        first.TakeItem(shelf);
        s.RunFor(2f);
        Assert.Equal(2, first.currentholding);
        Assert.Equal(200, first.moneywillgive);
        Assert.Equal(0, shelf.CurrentHolding);
        Assert.Same(desk, first.Considered);

        second.TakeItem(shelf);
        // The shelf is empty from the start for this one, so it heads for the street without
        // choosing a desk.
        s.RunFor(2f);
        Assert.Equal(0, second.currentholding);
        Assert.Null(second.Considered);
        Assert.DoesNotContain(second, desk._Queue);
        var exit = second.agent.Destination;
        Assert.InRange(exit.Z, 35f, 45f);
        s.RunUntil(() => !second.Exists, 26f, "the empty-handed customer leaving");
        Assert.Equal(0f, desk.money);
        Assert.Empty(s.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    /// <summary>
    /// A hidden desk is passed over even when its queue is shorter: lengths 1 and 0 with the second
    /// hidden give desk 0. With 3, 1, 1 the tie goes to the lower index, 1.
    /// </summary>
    public static TheoryData<int[], bool[], int> DeskChoiceCases() => new()
    {
        // queue lengths, desks shown, chosen desk (-1: none)
        { new[] { 2, 2 }, new[] { true, true }, 0 },
        { new[] { 2, 1 }, new[] { true, true }, 1 },
        { new[] { 1, 0 }, new[] { true, false }, 0 },
        { new[] { 3, 1, 1 }, new[] { true, true, true }, 1 },
        { new[] { 0 }, new[] { false }, -1 },
    };

    [Theory]
    [MemberData(nameof(DeskChoiceCases))]
    public void TheCustomerJoinsTheShownDeskWithTheShortestQueue_TheFirstFoundOnATie(int[] lengths, bool[] shown, int chosen)
    {
        var desks = new List<MainDesk>();
        var s = Store(st =>
        {
            for (int i = 0; i < lengths.Length; i++)
            {
                var d = st.Desk(new Vector3(-10f + 8f * i, 0f, 0f));
                d.SceneObject.SetActive(shown[i]);
                desks.Add(d);
            }
        });
        // The queues are filled directly, so their lengths are exactly those of the case, whatever
        // desk these customers would have chosen themselves.
        for (int i = 0; i < lengths.Length; i++)
            for (int k = 0; k < lengths[i]; k++) desks[i]._Queue.Add(Customer(s));
        var c = Customer(s, 2);
        var before = c.agent.Destination;

        c.delayedCheckOut();

        if (chosen < 0)
        {
            Assert.Null(c.Considered);
            // With no desk to go to, the customer must also keep its old destination.
            Assert.Equal(before, c.agent.Destination);
            return;
        }
        Assert.Same(desks[chosen], c.Considered);
        Assert.Equal(c, desks[chosen]._Queue[^1]);
        AssertNear(desks[chosen].getQueueLocation(c), c.agent.Destination);
        // Standing still is not enough: the callback must have been used up and the distance check
        // must have ended before the final turn can be read.
        s.RunUntil(() => c.isAgentStandingwhereItShould() && c.onreached == null && !c.IsInvoking(nameof(NPCAI.Trackdistance)), 10f, "arrival in the queue");
        AssertNear(Forward, c.Transform.Forward);
    }

    /// <summary>
    /// Shows where the trackers differ: when a second walk replaces one still under way, the timer
    /// version drops the first callback, while the routine version calls both, in order.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoWalksInARow_TheTimerTrackerCallsOnlyTheSecondCallback_TheRoutineTrackerBoth(bool timerTracker)
    {
        var s = Store(timerTracker: timerTracker);
        var c = Customer(s);
        var calls = new List<string>();
        c.GoTo(new Vector3(5f, 0f, 20f), new Vector3(1f, 0f, 0f), () => calls.Add("first"));
        s.Host.Step();
        c.GoTo(new Vector3(-5f, 0f, 20f), new Vector3(-1f, 0f, 0f), () => calls.Add("second"));

        s.RunFor(5f);

        Assert.Equal(timerTracker ? new[] { "second" } : new[] { "first", "second" }, calls);
        // Whichever tracker is used, position and facing must be those of the second walk.
        AssertNear(new Vector3(-5f, 0f, 20f), c.Transform.Position, 0.5f);
        AssertNear(new Vector3(-1f, 0f, 0f), c.Transform.Forward);
        Assert.False(c._anim!.GetBool("Walk"));
    }

    /// <summary>A walk's tracker is armed again for a later walk: one begun from an arrival, and one begun after every walk has ended, each run to their own arrival.</summary>
    [Fact]
    public void WalksOneAfterAnother_EachCallsItsOwnCallbackOnce_WhenTheirTrackersAreArmedAgain()
    {
        var s = Store(timerTracker: false);
        var c = Customer(s);
        var calls = new List<string>();
        c.GoTo(new Vector3(5f, 0f, 20f), new Vector3(1f, 0f, 0f), () =>
        {
            calls.Add("first");
            // Started from inside the first arrival, while that walk's tracker is still finishing,
            // so arming it again must not be undone by its end.
            c.GoTo(new Vector3(-5f, 0f, 20f), new Vector3(-1f, 0f, 0f), () => calls.Add("second"));
        });
        s.RunFor(6f);
        Assert.Equal(["first", "second"], calls);
        AssertNear(new Vector3(-5f, 0f, 20f), c.Transform.Position, 0.5f);

        // By now both walks have ended, so this one has to arm an idle tracker.
        c.GoTo(new Vector3(0f, 0f, 16f), new Vector3(0f, 0f, 1f), () => calls.Add("third"));
        s.RunFor(5f);
        Assert.Equal(["first", "second", "third"], calls);
        AssertNear(new Vector3(0f, 0f, 16f), c.Transform.Position, 0.5f);
        AssertNear(new Vector3(0f, 0f, 1f), c.Transform.Forward);
    }

    [Fact]
    public void GoingOutside_PaysAtOnce_HeadsForTheStreet_AndIsGoneOnArrival()
    {
        MainDesk desk = null!;
        var s = Store(st => desk = st.Desk(new Vector3(10f, 0f, 0f)));
        var c = Customer(s, 2);
        c.Considered = desk;
        c.moneywillgive = 130;

        c.GoOutside();

        // Checked without a step in between: the money is on the desk before the customer has
        // moved.
        Assert.Equal(130f, desk.money);
        var exit = c.agent.Destination;
        Assert.Equal(0f, exit.Y);
        Assert.InRange(exit.X, -15f, 10f);
        Assert.InRange(exit.Z, 35f, 45f);
        s.RunUntil(() => !c.Exists, 10f, "arrival outside");
    }

    [Fact]
    public void ACustomerThatCannotReachTheStreet_IsGone25sAfterSettingOut()
    {
        var s = Store();
        var c = Customer(s, 2);
        // StartMoving would otherwise still come due about 15 s after spawning and release the
        // agent that is stopped below, letting it arrive before the 25 s are over.
        c.CancelInvoke(nameof(NPCAI.StartMoving));
        c.GoOutside();
        float setOut = s.Now;
        // Stopped only after setting out, so arrival is ruled out and the timed removal alone can
        // end it.
        c.agent.IsStopped = true;
        s.RunUntil(() => !c.Exists, 30f, "the 25 s removal");
        Assert.InRange(s.Now - setOut, 25f - 0.02f, 25f + 0.02f);
    }

    [Fact]
    public void TheWalkPose_FollowsTheAgentsMotion_AndTheCarryPose_TheStack()
    {
        var s = Store();
        var c = Customer(s);
        var anim = c._anim!;
        s.Host.Step();
        Assert.False(anim.GetBool("Walk"));
        Assert.Equal(0f, anim.GetLayerWeight(1));

        c.GoTo(new Vector3(0f, 0f, 10f), Forward, null);
        s.RunFor(0.5f);
        Assert.True(anim.GetBool("Walk"));

        c.AddItem(s.Loose(2, c.Transform.Position), false);
        s.Host.Step();
        Assert.Equal(1f, anim.GetLayerWeight(1));
        // Long enough to arrive: the walk pose ends with the motion, while layer 1 stays at full
        // weight because the item is still held.
        s.RunFor(4f);
        Assert.False(anim.GetBool("Walk"));
        Assert.Equal(1f, anim.GetLayerWeight(1));
    }

    [Fact]
    public void AFinalCustomer_NeverGoesToACheckout()
    {
        MainDesk desk = null!;
        var s = Store(st => desk = st.Desk(new Vector3(10f, 0f, 0f)));
        var c = Customer(s, 2);
        c.final = true;
        c.NavigateToCheckOut();
        // Longer than the 1.6 s a normal visit needs from the first take to the desk choice, so a
        // delayed checkout would show up here.
        s.RunFor(2f);
        Assert.Empty(desk._Queue);
        Assert.Null(c.Considered);
        Assert.Equal(0, s.Scene.Log.Count("<color=green>Checkout</color>"));
    }
}
