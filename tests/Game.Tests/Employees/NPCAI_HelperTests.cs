/*
 * Follows hired employees through their round: ask the dispatcher for a kind, walk to its source,
 * take items, carry them to a shelf with room and start again. Store builds the usual scene with
 * one tablet source and one tablet shelf, and Hire adds employees to the made list. Tests fill or
 * empty shelves to steer the decisions, then step frames and read positions, bindings and log
 * lines. Several timings rest on the log, so the texts searched for must match what is logged
 * exactly.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tests.Stations;
using static GizmoDepot.Game.Tests.Employees.StaffScene;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Employees;

public class NPCAI_HelperTests
{
    /// <summary>
    /// Logged when a walk's arrival counts; FrameOf compares the whole text, colour markup
    /// included.
    /// </summary>
    private const string Reached = "<color=green> Reached </color>";
    private static readonly Vector3 SourceAt = new(-10f, 0f, 0f), ShelfAt = new(10f, 0f, 10f);

    /// <summary>A store with a dispatcher, a spawner of shopping customers, a tablet source and a tablet shelf.</summary>
    private static (StationScene s, ItemGetter source, ItemSetter shelf, Template employee, List<NPCAI_Helper> made) Store(
        int sourceSlots = 6, int shelfSlots = 4, int capacity = 3, float stopAt = 0.2f, Action<StationScene>? build = null)
    {
        // Both are assigned inside the callback, which has run by the time Create returns, so the
        // returned tuple holds the real stations.
        ItemGetter source = null!;
        ItemSetter shelf = null!;
        var made = new List<NPCAI_Helper>();
        var employee = Employee(made, capacity, stopAt);
        var s = StationScene.Create(st =>
        {
            Dispatcher(st.Scene);
            st.Spawner();
            source = Source(st, 0, sourceSlots, SourceAt);
            shelf = Shelf(st, 0, shelfSlots, ShelfAt);
            // Runs after the standard stations are placed, so a test can add its own beside them.
            build?.Invoke(st);
        });
        // Past the stations' pop-in: their spots stand where they will stay.
        s.RunFor(0.2f);
        return (s, source, shelf, employee, made);
    }

    /// <summary>
    /// Counts from 1, so nth = 2 skips one match. It throws when the line was logged fewer times.
    /// </summary>
    private static long FrameOf(StationScene s, string line, int nth = 1) =>
        s.Scene.Log.Captured.Where(l => l.Text == line).Skip(nth - 1).First().Frame;

    /// <summary>
    /// One full round with a capacity of 3, a source of 6 slots and an empty shelf of 4, so neither
    /// stock nor room limits the load.
    /// </summary>
    [Fact]
    public void AnEmployee_FetchesTheKindItIsSent_TakesWhatASecondGives_AndPutsItOnAShelfWithRoom()
    {
        var (s, source, shelf, employee, made) = Store();
        var e = Hire(s, employee, new Vector3(0f, 0f, 25f), made);
        s.Host.Step();

        Assert.Equal(0, e.Towards);
        Assert.Equal(0, source.GetIndexOfQueue(e));
        AssertNear(source.standingLocation!.Position, e.agent.Destination);
        Assert.Same(e, s.Scene.Get<HelperAIRedirector>()!.helper.Single());
        s.RunFor(0.3f);
        // Told again while it walks: it keeps its way.
        var heading = e.agent.Destination;
        // A repeated order must not send a walking employee somewhere else or line it up twice.
        e.GoTakeItem();
        AssertNear(heading, e.agent.Destination);

        s.RunUntil(() => s.Scene.Log.Count("Take Item") > 0, 10f, "the take");
        float took = s.Now;
        Assert.Same(source, e.getter);
        // It gives up its place in the source's line as soon as it starts to take, while staying
        // bound to the source.
        Assert.Equal(-1, source.GetIndexOfQueue(e));

        s.RunUntil(() => e.Towards == -1, 2f, "the decision to deliver");
        Assert.InRange(s.Now - took, 1f - 0.02f, 1f + 0.02f);
        Assert.Equal(3, e.currentholding);
        Assert.Null(e.getter);
        Assert.Equal(0, shelf.helper.IndexOf(e));
        AssertNear(shelf.HelperStandingPos[0].Position, e.agent.Destination);

        long arrived = -1;
        s.RunUntil(() =>
        {
            // Noted inside the polled condition because the arrival comes well before the binding
            // that ends the wait.
            if (arrived < 0 && Arrival.AtDestination(e.agent)) arrived = s.Scene.Time.FrameCount;
            return e.setter != null;
        }, 10f, "the shelf binding");
        Assert.Same(shelf, e.setter);
        // At rest, it turns for 61 frames before the arrival counts; the shelf is bound half a second later.
        long reached = FrameOf(s, Reached, 2);
        Assert.Equal(arrived + 61, reached);
        Assert.InRange((s.Scene.Time.FrameCount - reached) * Frame, 0.5f - 0.02f, 0.5f + 0.02f);
        AssertNear(shelf.lookdir, e.Transform.Forward);

        s.RunUntil(() => e.currentholding == 0, 2f, "the put-downs");
        Assert.Equal(3, shelf.CurrentHolding);
        // Still holding items at its last check, it drew the same shelf again and arrived at once: the
        // check after that finds its hands empty.
        s.RunUntil(() => e.Towards == 0, 3f, "the next fetch");
        Assert.Null(e.setter);
        Assert.True(s.Scene.Log.Count("Check if Empty") >= 1);
        // The shelf's line still lists it: only a full shelf lets its employees go.
        Assert.Equal(0, shelf.helper.IndexOf(e));
    }

    /// <summary>
    /// Three employees serve two kinds for 150 s while customers buy at an automatic desk, and at
    /// the end each item taken from a source must be found somewhere.
    /// </summary>
    [Fact]
    public void EmployeesOnTwoKinds_DeliverAgainAndAgain_AndNoItemIsLostOrMadeOnTheWay()
    {
        var made = new List<NPCAI_Helper>();
        var employee = Employee(made, capacity: 2);
        var shelves = new ItemSetter[2];
        var s = StationScene.Create(st =>
        {
            Dispatcher(st.Scene);
            st.Spawner();
            Source(st, 0, 8, new Vector3(-12f, 0f, 0f));
            Source(st, 1, 8, new Vector3(12f, 0f, 0f));
            shelves[0] = Shelf(st, 0, 4, new Vector3(-6f, 0f, 14f));
            shelves[1] = Shelf(st, 1, 4, new Vector3(6f, 0f, 14f));
            st.Desk(new Vector3(0f, 0f, 26f)).EnableAutomatic();
        });
        s.RunFor(0.2f);
        for (int i = 0; i < 3; i++) Hire(s, employee, new Vector3(-2f + 2f * i, 0f, 28f), made);

        // Items put down by each employee, in each half of the run.
        var delivered = new int[2, 3];
        var last = new int[3];
        var placedByKind = new int[2];
        // The run is 9000 frames at 60 a second, split in two halves so that an employee who
        // stalls midway shows up in the second.
        for (int f = 0; f < 150 * 60; f++)
        {
            int half = f < 75 * 60 ? 0 : 1;
            int before0 = shelves[0].CurrentHolding, before1 = shelves[1].CurrentHolding;
            s.Host.Step();
            for (int i = 0; i < 3; i++)
            {
                // Only a fall in what is carried counts as a delivery; taking items raises it.
                // Going from 2 to 0 adds 2.
                if (made[i].currentholding < last[i]) delivered[half, i] += last[i] - made[i].currentholding;
                last[i] = made[i].currentholding;
            }
            // Customers taking items lower the count, and those frames add 0. A put-down and a
            // purchase in the same frame cancel out, so this can only count too few.
            placedByKind[0] += Math.Max(0, shelves[0].CurrentHolding - before0);
            placedByKind[1] += Math.Max(0, shelves[1].CurrentHolding - before1);
        }

        Assert.True(delivered.Cast<int>().All(d => d >= 6), $"delivered by half and employee: {string.Join(", ", delivered.Cast<int>())}");
        Assert.All(placedByKind, p => Assert.True(p >= 4, $"placed by kind {string.Join(", ", placedByKind)}"));
        int takenFromSources = s.Scene.Log.Count("Get Item");
        int onShelves = shelves.Sum(sh => sh.CurrentHolding);
        int carried = made.Sum(e => e.currentholding);
        // A served customer keeps its item listed, packed in the box in its hands, until it is gone.
        int withCustomers = s.CustomersMade.Where(c => c.Exists).Sum(c => c.currentholding);
        // Each box that is gone stands for one item sold.
        int sold = s.BoxesMade.Count(b => !b.Exists);
        // Without a sale the balance below would say nothing about items that leave the store.
        Assert.True(sold > 0);
        // If 20 were taken and 5 lie on shelves, 3 are carried and 2 are with customers, 10 must
        // have been sold.
        Assert.Equal(takenFromSources, onShelves + carried + withCustomers + sold);
        Assert.Empty(s.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Theory]
    [InlineData(0.65f, true)]  // its square, 0.42, is within the stopping distance
    [InlineData(0.75f, false)] // 0.56 is not: about 0.707 is the reach of a stopping distance of 0.5
    public void AtStoppingDistance05_AWalkEndsOnlyWithinItsSquareRoot_AtRest(float away, bool arrives)
    {
        var (s, _, shelf, employee, made) = Store(stopAt: 0.5f);
        Holding(shelf, 4); // nothing to do: the employee stands
        var e = Hire(s, employee, new Vector3(0f, 0f, 20f), made);
        s.Host.Step();
        Assert.Equal(-1, e.Towards);

        // The stopped agent keeps its distance exactly, so only the arrival test decides the
        // outcome.
        e.agent.IsStopped = true;
        bool reached = false;
        e.GoTo(e.Transform.Position + new Vector3(away, 0f, 0f), Vector3.UnitX, () => reached = true);
        // Long enough for the 61 frames of turning that come before an arrival counts.
        s.RunFor(2f);
        Assert.Equal(arrives, reached);
    }

    /// <summary>
    /// Room appears after 2 s, yet the employee notices only at 5 s, because a standing employee
    /// asks at intervals and is not told of changes.
    /// </summary>
    [Fact]
    public void WithEveryShelfFull_ANewEmployeeStands_AndAsksAgainAfterEach5sOfStanding()
    {
        var (s, _, shelf, employee, made) = Store();
        Holding(shelf, 4);
        var e = Hire(s, employee, new Vector3(0f, 0f, 20f), made);
        s.Host.Step();
        float firstFrame = s.Now;
        Assert.Equal(-1, e.Towards);

        s.RunFor(2f);
        Holding(shelf, 1); // customers took three
        s.RunUntil(() => e.Towards == 0, 5f, "the next decision");
        Assert.InRange(s.Now - firstFrame, 5f - 0.02f, 5f + 0.02f);
        // The decision sets the way; one more frame gets the agent moving.
        s.Host.Step();
        Assert.True(e.agent.Velocity.LengthSquared() > 1f);
    }

    /// <summary>
    /// The television shelf is empty the whole time, so room of the wrong kind is there to tempt
    /// it.
    /// </summary>
    [Fact]
    public void HoldingOnlyTabletsWhileEveryTabletShelfIsFull_ItStandsWithThem_NeverGoingToAnotherKind()
    {
        ItemSetter tvShelf = null!;
        var (s, _, shelf, employee, made) = Store(build: st => tvShelf = Shelf(st, 1, 4, new Vector3(-10f, 0f, 14f)));
        Holding(shelf, 4);
        var e = Hire(s, employee, new Vector3(0f, 0f, 20f), made);
        e.AddItem(s.Loose(0, e.Transform.Position), false);
        e.AddItem(s.Loose(0, e.Transform.Position), false);

        // 12 s cover more than two of the 5 s waits between decisions, so it has been asked again
        // and still stands.
        s.RunFor(12f);
        Assert.Equal(2, e.currentholding);
        Assert.Null(e.setter);
        Assert.Equal(-1, tvShelf.helper.IndexOf(e));
        Assert.Equal(0, s.Scene.Log.Count(Reached));

        Holding(shelf, 1);
        s.RunUntil(() => e.currentholding == 0, 10f, "the delivery once there is room");
        // One item left on the shelf and the two delivered.
        Assert.Equal(3, shelf.CurrentHolding);
        Assert.Equal(0, tvShelf.CurrentHolding);
    }

    /// <summary>
    /// The employee comes out 1 unit from the spot, near enough for the take to begin with no walk
    /// and no arrival logged.
    /// </summary>
    [Theory]
    [InlineData(6, 3)] // it takes what it can carry and goes to deliver
    [InlineData(0, 0)] // the source has nothing: it asks again and stays bound to it
    public void StandingAtItsSourceSpot_AnEmployeeTakesWithoutWalking(int sourceSlots, int holding)
    {
        var (s, source, _, employee, made) = Store(sourceSlots: sourceSlots);
        s.RunFor(0.2f);
        var e = Hire(s, employee, source.standingLocation!.Position + new Vector3(1f, 0f, 0f), made);
        s.RunFor(2f / 60f);
        Assert.Equal(1, s.Scene.Log.Count("Take Item"));
        Assert.Same(source, e.getter);
        Assert.Equal(0, s.Scene.Log.Count(Reached));

        // Just over the 1 s a take lasts, so exactly one outcome has been decided.
        s.RunFor(1.1f);
        Assert.Equal(holding, e.currentholding);
        if (holding > 0)
        {
            Assert.Null(e.getter);
            Assert.Equal(-1, e.Towards);
        }
        else
        {
            Assert.Same(source, e.getter);
            Assert.Equal(0, e.Towards);
            // Empty-handed after the first second, it starts a second take at the same source.
            Assert.Equal(2, s.Scene.Log.Count("Take Item"));
        }
    }

    [Fact]
    public void BoughtEmployeeSteps_ReachEveryEmployeeOnTheNextFrame_ATrackWithNothingBoughtLeavesItsValue()
    {
        var (s, _, _, employee, made) = Store(capacity: 3);
        var team = Enumerable.Range(0, 2).Select(i => Hire(s, employee, new Vector3(4f * i, 0f, 25f), made)).ToList();
        s.RunFor(0.5f);
        var gm = s.Manager;
        gm.EmployeeCarryCapacityData = Tuning(7, 9);
        gm.EmployeeSpeedData = Tuning(4, 5);

        // The index picks an entry counted from 0, so 1 gives a capacity of 9. The speed index is
        // untouched, and the speed stays at WalkSpeed.
        gm.employeecarrycapacityindex = 1;
        s.Host.Step();
        Assert.All(team, e => Assert.Equal((9, WalkSpeed, WalkSpeed), (e.carrycapacity, e.Speed, e.agent.Speed)));

        gm.employeespeedindex = 0;
        s.Host.Step();
        Assert.All(team, e => Assert.Equal((9, 4f, 4f), (e.carrycapacity, e.Speed, e.agent.Speed)));

        // The price plays no part here; only the levels are read back.
        static upgradeData[] Tuning(params int[] levels) => levels.Select(l => new upgradeData { price = 10, level = l }).ToArray();
    }

    /// <summary>
    /// Each run gives a shelf to one employee at most, so three waiting employees need three runs.
    /// </summary>
    [Fact]
    public void TheCentralLine_IsReCheckedEvery01s_FromTheHead_EachRunEndingWhereTheLineChanged()
    {
        var (s, _, shelf, employee, made) = Store(shelfSlots: 6);
        Holding(shelf, 6);
        var team = Enumerable.Range(0, 4).Select(i => Hire(s, employee, new Vector3(-6f + 4f * i, 0f, 25f), made)).ToList();
        foreach (var e in team)
        {
            e.AddItem(s.Loose(0, e.Transform.Position), false);
            s.Manager.AddToWaitingList(e);
        }
        // The head is destroyed but not taken off the list, which is why four are still counted
        // below.
        s.Scene.Destroy(team[0].SceneObject);
        s.Host.Step();
        // Nothing has room yet: each first decision left them listed.
        Assert.Equal(4, s.Manager.helper.Count);
        Holding(shelf, 0);

        // The gone head is passed over; the first that gets a shelf leaves the line and ends the run.
        s.RunUntil(() => s.Manager.helper.IndexOf(team[1]) < 0, 2f, "the first run that finds room");
        Assert.Equal(0, shelf.helper.IndexOf(team[1]));
        // The gone head still holds index 0, so the two left move up to 1 and 2.
        Assert.Equal([1, 2], new[] { s.Manager.helper.IndexOf(team[2]), s.Manager.helper.IndexOf(team[3]) });
        s.RunFor(0.1f);
        Assert.Equal([-1, 1], new[] { s.Manager.helper.IndexOf(team[2]), s.Manager.helper.IndexOf(team[3]) });
        s.RunFor(0.1f);
        Assert.Equal(-1, s.Manager.helper.IndexOf(team[3]));
        Assert.Equal([1, 2], new[] { shelf.helper.IndexOf(team[2]), shelf.helper.IndexOf(team[3]) });
        // Third at the shelf, it stands two places behind the first spot, 2 units each.
        AssertNear(shelf.HelperStandingPos[0].Position + shelf.QueueTowards * 4f, team[3].agent.Destination);
    }

    [Fact]
    public void EmployeesHiredBefore_ComeBackAtLaunch_InTheNumberSaved_AndShareTheTwoKinds()
    {
        var prefs = new MemoryPrefs();
        // The saved number must be there before the scene is built, as it is read at launch.
        prefs.SetInt("helperaicount", 2);
        var made = new List<NPCAI_Helper>();
        var s = StationScene.Create(st =>
        {
            Dispatcher(st.Scene);
            st.Spawner(helper: Employee(made));
            Source(st, 0, 6, new Vector3(-10f, 0f, 0f));
            Source(st, 1, 6, new Vector3(10f, 0f, 0f));
            Shelf(st, 0, 4, new Vector3(-6f, 0f, 14f));
            Shelf(st, 1, 4, new Vector3(6f, 0f, 14f));
        }, prefs);
        s.Host.Step();
        Assert.Equal(2, made.Count);
        // They come out in the first frame; the second lets both register and choose a kind.
        s.Host.Step();

        Assert.Equal(2, s.Scene.Get<HelperAIRedirector>()!.helper.Count);
        // Sorted, because which of the two takes which kind does not matter.
        Assert.Equal([0, 1], made.Select(e => e.Towards).Order());
        // Bringing them back must not count as hiring, or the number would grow at each launch.
        Assert.Equal(2, prefs.GetInt("helperaicount", 0));
    }
}
