/*
 * Checks how waiting employees are given places to stand: first on a bare WaitingLine, then
 * through the game manager, a source and a shelf, which each supply a head position and a step. A
 * place is the head plus the employee's index times the step, so a removal moves those behind
 * forward, and anyone not listed is sent to the street point. The tests with a scene build it
 * inside the Host callback, step the host, and only then ask for spots. The last one asks while a
 * station's scale is still animating.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Employees;

public class WaitingLineTests
{
    /// <summary>
    /// The answer for anyone not in a line. The bare line, the manager, the source and the shelf
    /// are all expected to return this very point, so it is compared exactly and not with
    /// AssertNear.
    /// </summary>
    private static readonly Vector3 Street = new(3f, 0f, 35f);

    [Fact]
    public void ALine_ListsEachEmployeeOnce_AndThoseBehindMoveUpWhenOneLeaves()
    {
        var line = new WaitingLine<object>(spacing: 2f);
        object a = new(), b = new(), c = new(), stranger = new();
        line.Add(a);
        line.Add(b);
        // Adding a again must neither list it twice nor send it to the back.
        line.Add(a);
        line.Add(c);
        line.Remove(stranger);
        Assert.Equal([a, b, c], line);
        // The three first-time adds count; the repeated add of a and the removal of the stranger
        // leave the counter alone.
        Assert.Equal(3, line.Changes);

        var head = new Vector3(1f, 0f, 1f);
        var direction = new Vector3(0f, 0f, 0.5f);
        // c has index 2, so it stands 2 × spacing 2 × 0.5 = 2 along z from the head. Once a is
        // gone its index is 1 and the offset 1.
        Assert.Equal(head + new Vector3(0f, 0f, 2f), line.SpotOf(c, head, direction));
        line.Remove(a);
        Assert.Equal([b, c], line);
        Assert.Equal(4, line.Changes);
        Assert.Equal(head, line.SpotOf(b, head, direction));
        Assert.Equal(head + new Vector3(0f, 0f, 1f), line.SpotOf(c, head, direction));
        Assert.Equal(Street, line.SpotOf(a, head, direction));
        Assert.Equal(-1, line.IndexOf(a));
    }

    public static TheoryData<string, Vector3> Owners() => new()
    {
        // owner, step from one place to the next
        { "game manager", new Vector3(3f, 0f, 0f) },
        { "source", new Vector3(-3f, 0f, 0f) },
        { "shelf", new Vector3(0f, 0f, 3f) }, // its QueueTowards (0, 0, 1.5), twice
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void EachOwner_GivesSpotsFromItsOwnHeadAlongItsOwnStep_AndTheStreetPointToAnyoneNotInItsLine(string owner, Vector3 step)
    {
        GameManager manager = null!;
        ItemGetter source = null!;
        ItemSetter shelf = null!;
        // The first three join the line; the fourth never does and plays the outsider.
        var employees = new NPCAI_Helper[4];
        var host = Host(scene =>
        {
            manager = AddManager(scene);
            manager.WaitLocation = scene.CreateObject("Wait", new Vector3(-8f, 0f, 20f)).Transform;
            source = scene.CreateObject("Source", new Vector3(5f, 0f, 0f)).AddComponent<ItemGetter>();
            source.standingLocation = scene.CreateObject("Standing", new Vector3(5f, 0f, 3f), parent: source.Transform).Transform;
            shelf = scene.CreateObject("Shelf", new Vector3(0f, 0f, 10f)).AddComponent<ItemSetter>();
            shelf.HelperStandingPos.Add(scene.CreateObject("Helper Spot", new Vector3(0f, 0f, 8f), parent: shelf.Transform).Transform);
            // Lies well away from the first spot, so a shelf that took its head from any entry but
            // index 0 would give visibly wrong places.
            shelf.HelperStandingPos.Add(scene.CreateObject("Unused", new Vector3(9f, 0f, 9f), parent: shelf.Transform).Transform);
            shelf.QueueTowards = new Vector3(0f, 0f, 1.5f);
            for (int i = 0; i < employees.Length; i++)
            {
                var obj = scene.CreateObject($"Employee{i}", new Vector3(i, 0f, -5f));
                obj.AddComponent<NavAgent>();
                employees[i] = obj.AddComponent<NPCAI_Helper>();
                // Only listed here: the employee's own cycle stays off.
                employees[i].Enabled = false;
            }
        });
        host.Step(10); // past the stations' pop-in, so the heads read here are where they stay
        (Action<NPCAI_Helper> add, Func<NPCAI_Helper, Vector3> spot, Action<NPCAI_Helper> remove, Vector3 head) line = owner switch
        {
            "game manager" => (manager.AddToWaitingList, manager.GetCurrentWaitingLocation, manager.RemoveAI, manager.WaitLocation!.Position),
            "source" => (source.AddToWaitingList, source.GetCurrentWaitingLocation, source.RemoveAI, source.standingLocation!.Position),
            _ => (shelf.AddToWaitingList, shelf.GetCurrentWaitingLocation, shelf.RemoveAI, shelf.HelperStandingPos[0].Position),
        };
        for (int i = 0; i < 3; i++) line.add(employees[i]);
        // Joining again must not move employee 1 to the back: it still stands one step from the
        // head, and employee 2 two steps.
        line.add(employees[1]);

        for (int i = 0; i < 3; i++) AssertNear(line.head + step * i, line.spot(employees[i]));
        Assert.Equal(Street, line.spot(employees[3]));

        // With employee 0 gone, 1 and 2 each move up a step. Removing 3, which was never listed,
        // must not shift anyone.
        line.remove(employees[0]);
        line.remove(employees[3]);
        AssertNear(line.head, line.spot(employees[1]));
        AssertNear(line.head + step, line.spot(employees[2]));
        Assert.Equal(Street, line.spot(employees[0]));
        if (owner == "source")
        {
            Assert.Equal(-1, source.GetIndexOfQueue(employees[0]));
            Assert.Equal(1, source.GetIndexOfQueue(employees[2]));
        }
    }

    /// <summary>
    /// A source or shelf that was just shown pops in from a scale of zero; an employee that asks for
    /// its spot meanwhile gets the spot the station has at rest, not one collapsed onto its origin.
    /// </summary>
    [Theory]
    [InlineData("source")]
    [InlineData("shelf")]
    public void AStationShownMidPopIn_GivesTheSpotItHasAtRest(string owner)
    {
        ItemGetter source = null!;
        ItemSetter shelf = null!;
        NPCAI_Helper employee = null!;
        var host = Host(scene =>
        {
            AddManager(scene);
            // Scaled and turned a quarter, so a spot that ignored either would be off.
            var at = new Vector3(5f, 0f, 4f);
            var station = scene.CreateObject("Station", at, MathX.Euler(0f, 90f, 0f));
            station.Transform.LocalScale = new Vector3(2f);
            var spot = scene.CreateObject("Spot", station.Transform).Transform;
            spot.LocalPosition = new Vector3(0f, 0f, 1.5f);
            if (owner == "source")
            {
                source = station.AddComponent<ItemGetter>();
                source.standingLocation = spot;
            }
            else
            {
                shelf = station.AddComponent<ItemSetter>();
                shelf.HelperStandingPos.Add(spot);
            }
            station.SetActive(false);
            var obj = scene.CreateObject("Employee", new Vector3(0f, 0f, -5f));
            obj.AddComponent<NavAgent>();
            employee = obj.AddComponent<NPCAI_Helper>();
            employee.Enabled = false;
        });
        // This frame passes with the station inactive. It is shown only afterwards, so the loop
        // below starts at the very beginning of the pop-in.
        host.Step();
        var expected = new Vector3(5f + 3f, 0f, 4f); // 1.5 along the turned station's +z (world +x), twice over
        Component station = owner == "source" ? source : shelf;
        station.SceneObject.SetActive(true);
        // Asks the station afresh at each call, so every pass of the loop gets the answer for the
        // scale of that moment.
        Func<Vector3> spotNow = owner == "source"
            ? () => source.GetCurrentWaitingLocation(employee)
            : () => shelf.GetCurrentWaitingLocation(employee);
        if (owner == "source") source.AddToWaitingList(employee);
        else shelf.AddToWaitingList(employee);
        // The check comes before the step, so the first spot is read right after the station is
        // shown, before any frame has let it grow.
        for (int frame = 0; frame < 10; frame++)
        {
            AssertNear(expected, spotNow());
            host.Step();
        }
        // Proves that the pop-in is over by now and ended at the station's own scale of 2, not at
        // 1. The spot read next must match the ones given during it.
        Assert.Equal(new Vector3(2f), station.Transform.LocalScale);
        AssertNear(expected, spotNow());
    }
}
