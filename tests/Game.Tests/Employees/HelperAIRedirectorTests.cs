/*
 * Checks which kind of item the dispatcher sends an employee to fetch: 0 for tablets, 1 for
 * televisions, −1 for nothing. Each case builds a store from a short text describing its shelves,
 * registers the asking employee and the others with their current kinds, and then asks once. The
 * employees' own behaviour is switched off, so the answer depends only on the shelves and on the
 * kinds set by the test.
 */
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Tests.Employees;

public class HelperAIRedirectorTests
{
    /// <summary>
    /// While both kinds have room, the one fewer others are fetching wins, and a tie gives tablets.
    /// Once one of them is full, the kind whose emptiest shelf holds less wins, and a tie gives
    /// televisions: "0:4/4 1:5/10" answers 0 because 4 is below 5, although the tablets have no
    /// room.
    /// </summary>
    public static TheoryData<string, string, int[], int> Decisions() => new()
    {
        // case; shelves "kind:held/slots" (a trailing h: hidden); what the other employees fetch; the answer
        { "alone, room for tablets", "0:0/4 1:0/4", [], 0 },
        { "one other on tablets", "0:0/4 1:0/4", [0], 1 },
        { "one on each kind: a tie", "0:0/4 1:0/4", [0, 1], 0 },
        { "delivering and idle ones are not counted", "0:0/4 1:0/4", [-1, -1, 1], 0 },
        { "a phone fetcher counts with the tablets", "0:0/4 1:0/4", [2], 1 },
        { "every shelf full", "0:4/4 1:6/6 2:3/3", [], -1 },
        { "no shelf at all", "", [0, 1], -1 },
        { "tablets full: the emptier televisions", "0:4/4 1:2/6", [], 1 },
        { "tablets full, televisions hold more: the full kind", "0:4/4 1:5/10", [], 0 },
        { "equal lowest counts: televisions", "0:4/4 1:4/6", [], 1 },
        { "lowest counts are per kind, full shelves included", "0:4/4 0:1/1 1:3/6", [], 0 },
        { "only phones have room, no tablet or television shelf", "2:0/4", [], -1 },
        { "only phones have room, tablets hold fewer", "0:3/3 1:5/5 2:0/4", [], 0 },
        { "only phones have room, equal counts", "0:3/3 1:3/3 2:0/4", [0], 1 },
        { "tablet shelves only", "0:1/4", [0, 0], 0 },
        { "television shelves only", "1:1/4", [], 1 },
        { "a hidden shelf is not seen", "0:0/4h 1:2/4", [], 1 },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void TheKindToFetch_BalancesTheEmployees_ThenFollowsScarcity_NeverPhones(string situation, string shelves, int[] others, int expected)
    {
        HelperAIRedirector dispatcher = null!;
        var employees = new List<NPCAI_Helper>();
        var host = StoreFixture.Host(scene =>
        {
            dispatcher = scene.CreateObject("Dispatcher").AddComponent<HelperAIRedirector>();
            foreach (var shelfText in shelves.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Shelf(scene, shelfText);
            // Runs one past the others, because employee 0 is the one asking.
            for (int i = 0; i <= others.Length; i++)
            {
                var obj = scene.CreateObject($"Employee{i}");
                obj.AddComponent<NavAgent>();
                var e = obj.AddComponent<NPCAI_Helper>();
                // Only their kinds take part: their own cycles stay off.
                e.Enabled = false;
                employees.Add(e);
            }
        });
        host.Step();
        var asking = employees[0];
        asking.Towards = 1; // its own kind is never counted
        dispatcher.REgister(asking);
        for (int i = 0; i < others.Length; i++)
        {
            employees[i + 1].Towards = others[i];
            dispatcher.REgister(employees[i + 1]);
            // Registered a second time on purpose: the count below shows that each is listed once.
            dispatcher.REgister(employees[i + 1]);
        }

        Assert.Equal(others.Length + 1, dispatcher.helper.Count);
        // The situation is passed as the message so that a failing row can be told from the rest.
        Assert.True(expected == dispatcher.GetIdToFollow(asking), situation);
        Assert.Same(dispatcher, host.Scene.Get<HelperAIRedirector>());
    }

    private static void Shelf(Scene scene, string shelfText)
    {
        // "kind:held/slots", optionally ending in "h" for a hidden shelf.
        var hidden = shelfText.EndsWith('h');
        // "1:2/6h" gives the parts 1, 2 and 6: televisions, two held, six slots.
        var parts = shelfText.TrimEnd('h').Split(':', '/');
        var obj = scene.CreateObject($"Shelf {shelfText}");
        var shelf = obj.AddComponent<ItemSetter>();
        shelf.id = int.Parse(parts[0]);
        for (int i = 0; i < int.Parse(parts[2]); i++) shelf.Positions.Add(scene.CreateObject($"Slot{i}", obj.Transform).Transform);
        // Items lying there already (the count alone: no customer is called).
        shelf.CurrentHaving = int.Parse(parts[1]);
        shelf.lasthaving = shelf.CurrentHaving;
        // Hidden only after it is filled, so the shelf differs from a visible one in nothing else.
        if (hidden) obj.SetActive(false);
    }
}
