/*
 * Checks the cash pile from launch to removal: it shows bills for its money, pays out when the
 * player comes near, takes its bills away and destroys itself. Launch builds a store around a
 * given prefs object and runs the first frame; tests then move the player onto the pile and step
 * the host. Launching twice with the same prefs plays the part of a restart, which is how the
 * saved money and the record of collected piles are tested. PileScene gathers the objects that the
 * build callback creates so that the tests can reach them.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Carrying;

public class CashPileTests
{
    /// <summary>
    /// The two points are 20 units apart, well outside the five-unit reach, so nothing is collected
    /// until a test moves the player.
    /// </summary>
    private static readonly Vector3 PileAt = new(0f, 0f, 10f), Far = new(0f, 0f, -10f);

    private sealed class PileScene
    {
        /// <summary>
        /// Filled in by Launch, as are Manager and Player; null! only quiets the compiler until
        /// then.
        /// </summary>
        public HeadlessHost Host = null!;
        public GameManager Manager = null!;
        public PlayerController Player = null!;
        public readonly List<CashPile> Piles = new();
        /// <summary>
        /// Every bill cloned from the flying template is added here and stays listed after it is
        /// destroyed, so the count is of bills made, not of bills still in flight.
        /// </summary>
        public readonly List<SceneObject> BillsFlown = new();
        public Scene Scene => Host.Scene;
    }

    /// <summary>Piles at <see cref="PileAt"/> (named as given, each with <paramref name="bills"/> bills), the player far away; the first frame has run.</summary>
    private static PileScene Launch(IPrefs prefs, int bills = 10, bool oneTime = true, params string[] names)
    {
        var s = new PileScene();
        // The object's name is also the key under which a one-time pile is recorded in the prefs,
        // so the choice of name matters to the tests.
        if (names.Length == 0) names = ["Starting Cash"];
        s.Host = Host(scene =>
        {
            var flown = new Template("Bill", root => s.BillsFlown.Add(root));
            s.Manager = AddManager(scene, CashEntry(flown));
            s.Player = Player.PlayerBuild.Player(scene, Far);
            foreach (var name in names)
            {
                var obj = scene.CreateObject(name, PileAt);
                var pile = obj.AddComponent<CashPile>();
                pile.player = s.Player;
                pile.OneTimeCollect = oneTime;
                // The bills are children of the pile and separate from the flying ones; with bills
                // at 0 the array is empty, not null.
                pile.cash = Enumerable.Range(0, bills).Select(i => scene.CreateObject($"Bill {i}", obj.Transform)).ToArray();
                s.Piles.Add(pile);
            }
        }, prefs);
        s.Host.Step();
        return s;
    }

    /// <summary>
    /// Bills that were destroyed and bills that are merely switched off both count as not shown.
    /// </summary>
    private static int Shown(CashPile pile) => pile.cash.Count(b => b.Exists && b.ActiveSelf);

    [Fact]
    public void WalkingWithinFiveUnits_Credits60AtOnce_SavesTheMoneyAndThePile_AndFlies6Bills()
    {
        var prefs = new MemoryPrefs();
        var s = Launch(prefs);
        var pile = s.Piles[0];
        Assert.Equal(60f, pile.money);
        Assert.Equal(10, Shown(pile));

        // The two positions lie 0.05 either side of the five-unit limit: at 5.05 nothing is paid,
        // at 4.95 the money comes within the same frame.
        s.Player.Transform.Position = PileAt + new Vector3(0f, 0f, -5.05f);
        s.Host.Step();
        Assert.Equal(0, s.Manager.cash);
        s.Player.Transform.Position = PileAt + new Vector3(0f, 0f, -4.95f);
        s.Host.Step();

        Assert.Equal(60, s.Manager.cash);
        Assert.Equal(60, prefs.GetInt(SaveKeys.MainCurrency));
        Assert.Equal(1, prefs.GetInt("Starting Cash")); // at the credit, not only once the bills are gone
        Assert.Equal(1, s.Scene.Log.Count("CASH TRUE"));
        s.Host.RunFor(1.5f);
        Assert.Equal(6, s.BillsFlown.Count);
        // The player has stood within reach all along, so an unchanged 60 and a single log line
        // show that the pile pays once.
        Assert.Equal(60, s.Manager.cash);
        Assert.Equal(1, s.Scene.Log.Count("CASH TRUE"));
        Assert.False(pile.Exists);
    }

    [Fact]
    public void AfterAFrame_TheBillsVanishTwoAFrame_TheTutorialFiresWithTheLast_AndThePileGoesAtTheEndOfThatFrame()
    {
        // Eleven is odd on purpose here: at two a frame the last frame has a single bill left,
        // which tests the uneven end.
        var s = Launch(new MemoryPrefs(), bills: 11);
        var pile = s.Piles[0];
        int fired = 0;
        pile.tutorialCallback = () => fired++;
        s.Player.Transform.Position = PileAt;
        s.Host.Step();
        Assert.Equal(60, s.Manager.cash);
        Assert.Equal(0, fired);

        var shown = new List<int>();
        var firedAt = new List<int>();
        // Stops as soon as the pile is gone, so the list lengths also prove that it went after
        // exactly six frames; the limit of 8 keeps a pile that stays from looping on.
        for (int f = 0; f < 8 && pile.Exists; f++)
        {
            s.Host.Step();
            shown.Add(Shown(pile));
            firedAt.Add(fired);
        }
        // The collecting frame is the one-frame wait; then six frames of 2, 2, 2, 2, 2, 1.
        Assert.Equal([9, 7, 5, 3, 1, 0], shown);
        Assert.Equal([0, 0, 0, 0, 0, 1], firedAt);
        Assert.False(pile.Exists);
    }

    [Fact]
    public void AOneTimePile_IsGoneAtTheNextLaunch_AndTwoPilesOfOneName_GoTogether()
    {
        var prefs = new MemoryPrefs();
        var s = Launch(prefs, names: ["Reward", "Reward", "Other Reward"]);
        s.Player.Transform.Position = PileAt;
        s.Host.RunFor(0.5f);
        Assert.Equal(180, s.Manager.cash); // all three stood within reach

        // Same prefs, new scene. One record under "Reward" removes both piles of that name, while
        // "New Reward" has no record and stays. The player starts far off, so the 180 is the saved
        // money and not a second payout.
        var again = Launch(prefs, names: ["Reward", "Reward", "Other Reward", "New Reward"]);
        again.Host.Step();
        Assert.Equal([false, false, false, true], again.Piles.Select(p => p.Exists));
        Assert.Equal(180, again.Manager.cash);
    }

    [Fact]
    public void APileThatIsNotOneTime_IsNeverRecorded_AndIsBackWith60AtEveryLaunch()
    {
        // Keeps a list of writes, so the test can tell that the key was not written at all, which
        // reading a value back could not show.
        var prefs = new RecordingPrefs();
        var s = Launch(prefs, oneTime: false);
        s.Player.Transform.Position = PileAt;
        s.Host.RunFor(0.5f);
        Assert.Equal(60, s.Manager.cash);
        Assert.DoesNotContain(prefs.Writes, w => w.key == "Starting Cash");

        var again = Launch(prefs, oneTime: false);
        Assert.True(again.Piles[0].Exists);
        Assert.Equal(60f, again.Piles[0].money);
    }

    [Theory]
    [InlineData(30f, 10, 5)]  // half the capacity: half the bills
    [InlineData(1f, 10, 1)]   // any money shows the first bill
    [InlineData(90f, 10, 10)] // more than the capacity raises it: every bill
    [InlineData(45f, 10, 5)]  // ... and a later amount is a share of the raised capacity
    public void Money_ShowsItsShareOfTheBills(float money, int bills, int shown)
    {
        var s = Launch(new MemoryPrefs(), bills);
        var pile = s.Piles[0];
        // The capacity starts at 60 and must first be raised to 90. Then 45 / 90 × 10 gives 5
        // bills; against the old capacity it would be 7.5.
        if (money == 45f) pile.money = 90f;
        pile.money = money;
        Assert.Equal(shown, Shown(pile));
    }

    /// <summary>
    /// With no bills to take away, the payout and the removal must still run their course rather
    /// than wait for a last bill.
    /// </summary>
    [Fact]
    public void APileWithoutBills_IsCollectedAllTheSame()
    {
        var s = Launch(new MemoryPrefs(), bills: 0);
        s.Player.Transform.Position = PileAt;
        s.Host.RunFor(0.2f);
        Assert.Equal(60, s.Manager.cash);
        Assert.False(s.Piles[0].Exists);
    }
}
