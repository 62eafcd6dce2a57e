/*
 * Plays a checkout desk in a headless store and checks its queue, its serving countdown, the cash
 * stack it draws, cash collection, the tutorial count and its marker. Store builds the scene and
 * runs one step; Queue then sends in paying customers, and HeadReady tells when the first of them
 * can be served. From there a test moves the player or switches the desk to automatic, advances
 * the scene with Step, RunFor or RunUntil, and reads the desk's public state. Time passes only
 * through those calls, so their order decides which frame an assertion sees. CollectTen does the
 * same frame by frame for the vanishing cash.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Tests.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Customers;

public class MainDeskTests
{
    private static readonly Vector3 DeskAt = new(0f, 0f, 10f);
    private static readonly Vector3 Away = new(-15f, 0f, -15f);

    /// <summary>A desk at (0, 0, 10) with its queue head at z 8, the player standing away, and a spawner.</summary>
    private static (StationScene s, MainDesk desk, PlayerController player) Store(int cashObjects = 20, SceneObject? marker = null)
    {
        // Both are filled in by the build callback, which has to run before the step below and the
        // return.
        MainDesk desk = null!;
        PlayerController player = null!;
        var s = StationScene.Create(st =>
        {
            st.Spawner();
            desk = st.Desk(DeskAt, cashObjects, marker);
            player = st.Player(Away);
        });
        s.Host.Step();
        return (s, desk, player);
    }

    /// <summary>Customers holding one phone each (worth 100) who choose the desk and walk into its queue.</summary>
    private static List<NPCAI> Queue(StationScene s, int count)
    {
        // Customer runs the scene for 0.6 s per call, so the customers come in one after another
        // and building two of them already takes 1.2 s of scene time.
        var customers = Enumerable.Range(0, count).Select(_ => NPCAITests.Customer(s, 2)).ToList();
        foreach (var c in customers)
        {
            // The items were put straight into the hands without a TakeItem, so the sum to pay is
            // set by hand, before the customer chooses its desk.
            c.moneywillgive = 100;
            c.delayedCheckOut();
        }
        return customers;
    }

    /// <summary>
    /// Restates from outside when a head may be served: it stands still and is less than 3 units
    /// from the queue start. The count is tested first because the other two conditions index the
    /// list.
    /// </summary>
    private static bool HeadReady(MainDesk desk) =>
        desk._Queue.Count > 0 && desk._Queue[0].isAgentStandingwhereItShould() &&
        Vector3.Distance(desk.startQueueFrom!.Position, desk._Queue[0].Transform.Position) < 3f;

    [Fact]
    public void AnAutomaticDesk_ServesTheFirstHeadTheFrameItStandsStill_AndTheNextAfter3sOfCountdown()
    {
        var (s, desk, _) = Store();
        desk.enableAutomatic = false; // any assignment switches it on
        Assert.True(desk.enableAutomatic);
        Assert.True(desk.CashierModel!.ActiveSelf);
        var customers = Queue(s, 2);

        // Latches the first frame in which the head is ready. The predicate looks at readiness
        // before it looks at the boxes, so a serving in that same frame gives equal frame numbers,
        // while a desk that waited even one frame would fail.
        long readyFrame = -1;
        s.RunUntil(() =>
        {
            if (readyFrame < 0 && HeadReady(desk)) readyFrame = s.Scene.Time.FrameCount;
            return s.BoxesMade.Count > 0;
        }, 20f, "the first serving");
        Assert.Equal(readyFrame, s.Scene.Time.FrameCount);
        float firstServed = s.Now;
        Assert.True(desk._receptionishAnim!.GetBool("Talk"));

        s.RunUntil(() => s.BoxesMade.Count > 1, 20f, "the second serving");
        // Measured from serving to serving: the lower bound is the 3 s countdown, and the 0.6 s
        // above it is tolerance.
        Assert.InRange(s.Now - firstServed, 3f, 3.6f);
        // The first customer may already be destroyed by now, so the queue is searched only while
        // it still exists.
        Assert.False(customers[0].Exists && desk._Queue.Contains(customers[0]));
        Assert.Equal(100f, desk.money); // the first customer paid as it set out

        s.RunUntil(() => desk._Queue.Count == 0, 5f, "the second leaving");
        s.Host.Step();
        Assert.False(desk._receptionishAnim.GetBool("Talk"));
        Assert.Equal(200f, desk.money);
        // Each box went into its customer's hands with the customer's top item packed in it.
        Assert.All(s.BoxesMade, b => Assert.True(!b.Exists || b.Transform.Parent?.Name == "BoxPlace"));
    }

    [Fact]
    public void AManualDesk_CountsDownOnlyWhileThePlayerIsInside_AndResumesWhereItStood()
    {
        var (s, desk, player) = Store();
        Queue(s, 2);
        // With a head ready and nobody inside, 3 s must change nothing. The timer stays at 0,
        // which is why the first frame with the player inside serves at once.
        s.RunUntil(() => HeadReady(desk), 20f, "a head at the desk");
        s.RunFor(3f);
        Assert.Empty(s.BoxesMade);
        Assert.Equal(0f, desk.timer);

        player.Transform.Position = DeskAt;
        s.Host.Step();
        Assert.True(desk.isPlayerIn);
        Assert.True(player._anim!.GetBool("Talk"));
        Assert.Single(s.BoxesMade);

        s.RunFor(0.5f);
        player.Transform.Position = Away;
        s.Host.Step();
        Assert.False(desk.isPlayerIn);
        Assert.False(player._anim.GetBool("Talk"));
        float stood = desk.timer;
        // Serving started a 3 s countdown and half a second of it has run, so about 2.5 s are left
        // when the player steps out.
        Assert.InRange(stood, 2.4f, 2.6f);
        s.RunFor(6f);
        // Exact equality is intended: the countdown is frozen while the player is away, not merely
        // slowed.
        Assert.Equal(stood, desk.timer);
        Assert.False(desk.processing);
        Assert.Single(s.BoxesMade);

        // Back inside: the next head is served once the countdown left over has run.
        player.Transform.Position = DeskAt;
        float back = s.Now;
        s.RunUntil(() => s.BoxesMade.Count > 1, 5f, "the second serving");
        // Only the remainder, about 2.5 s, has to pass. A countdown restarted on entry would take
        // 3 s and miss this window.
        Assert.InRange(s.Now - back, stood - 0.05f, stood + 0.05f);
    }

    [Fact]
    public void AHeadWhoseServingIsUnderWay_IsNeverServedAgain_EvenWithAShortCountdownAndThePlayerStepping()
    {
        var (s, desk, player) = Store();
        // A serving takes about 1.9 s, so a countdown of 0.5 s runs out while the head is still in
        // the queue and could be picked again.
        desk.DeQueueTimer = 0.5f;
        var c = Queue(s, 1)[0];
        s.RunUntil(() => HeadReady(desk), 20f, "a head at the desk");

        player.Transform.Position = DeskAt;
        s.Host.Step();
        Assert.Single(s.BoxesMade);
        // Out and back in while the box is packed: leaving clears the busy flag, the countdown has run out.
        player.Transform.Position = Away;
        s.Host.Step();
        player.Transform.Position = DeskAt;
        s.RunFor(0.7f);
        // Proves the test reached the critical state: countdown over, player inside and head still
        // being served. Without it, a single box could simply mean that the timer was still
        // running.
        Assert.True(desk.timer <= 0f);

        s.RunUntil(() => !desk._Queue.Contains(c), 5f, "the customer leaving");
        s.RunFor(1f);
        Assert.Single(s.BoxesMade);
        Assert.Equal(100f, desk.money);
    }

    /// <summary>
    /// Both moments fall inside a serving of about 1.9 s, so the head is destroyed before it could
    /// set out and pay.
    /// </summary>
    [Theory]
    [InlineData(0.5f)] // while its item is packed
    [InlineData(1.8f)] // while the box goes into its hands
    public void AHeadThatIsGoneMidServing_DoesNotHoldUpTheQueue(float goneAfter)
    {
        var (s, desk, _) = Store();
        desk.EnableAutomatic();
        var customers = Queue(s, 2);
        s.RunUntil(() => s.BoxesMade.Count > 0, 20f, "the first serving");
        s.RunFor(goneAfter);
        s.Scene.Destroy(customers[0].SceneObject);

        s.RunUntil(() => s.BoxesMade.Count > 1, 10f, "the second serving");
        s.RunUntil(() => desk._Queue.Count == 0, 5f, "the second leaving");
        // Only the second customer's 100 arrives, as payment is made on setting out and the first
        // one never got that far.
        Assert.Equal(100f, desk.money);
    }

    [Fact]
    public void AHeadStandingTooFarFromTheQueueStart_IsNotServed()
    {
        var (s, desk, player) = Store();
        var c = NPCAITests.Customer(s, 2);
        desk.RegisterintoQueue(c); // registered, but standing at the spawn point, 22 units away
        player.Transform.Position = DeskAt;
        s.RunFor(2f);
        // Standing still is fulfilled, which leaves the distance of 22 units, against a limit of
        // 3, as the reason for not serving.
        Assert.True(c.isAgentStandingwhereItShould());
        Assert.Empty(s.BoxesMade);
        Assert.Equal(0f, desk.timer);
    }

    [Fact]
    public void QueuePlaces_Run3UnitsApartTowardsMinusZ_AndMoveUpWhenTheHeadLeaves()
    {
        var (s, desk, _) = Store();
        var customers = Enumerable.Range(0, 4).Select(_ => NPCAITests.Customer(s, 2)).ToList();
        foreach (var c in customers)
        {
            // Registering twice must leave one entry per customer; the count of 4 below would
            // otherwise be 8.
            desk.RegisterintoQueue(c);
            desk.RegisterintoQueue(c);
        }
        var stranger = NPCAITests.Customer(s);
        var head = desk.startQueueFrom!.Position;

        Assert.Equal(4, desk._Queue.Count);
        // With the head at z 8 the four places are at z 8, 5, 2 and -1.
        for (int k = 0; k < 4; k++) AssertNear(head + new Vector3(0f, 0f, -3f * k), desk.getQueueLocation(customers[k]));
        // A customer that is not in the queue gets the fixed point (1, 1, 1) instead of an
        // exception, so callers can't take the result for a real place without knowing that.
        Assert.Equal(new Vector3(1f, 1f, 1f), desk.getQueueLocation(stranger));

        // RegisterintoQueue was called directly, so the desk choice that normally sets Considered
        // was skipped. A customer pays the desk in Considered when it goes outside.
        foreach (var c in customers) c.Considered = desk;
        desk.ReleaseFromQueue(customers[0]);
        s.RunUntil(() => !desk._Queue.Contains(customers[0]), 5f, "the head leaving");
        // Customer k now has index k - 1, so customer 1 heads for z 8 and customer 3 for z 2.
        for (int k = 1; k < 4; k++) AssertNear(head + new Vector3(0f, 0f, -3f * (k - 1)), customers[k].agent.Destination);
        Assert.InRange(customers[0].agent.Destination.Z, 35f, 45f);
    }

    [Fact]
    public void ServingTheHead_PacksItsTopItemIntoABox_AndSetsItOutAbout1point9sLater()
    {
        var (s, desk, _) = Store();
        var c = NPCAITests.Customer(s, 0, 2);
        // Read before the serving, because the item is hidden and moved into the box afterwards.
        var top = c.GetItemHolding();
        desk.RegisterintoQueue(c);
        c.Considered = desk;
        float start = s.Now;

        // Called directly, a release starts the serving at once, with no player inside and no
        // countdown.
        desk.ReleaseFromQueue(c);
        Assert.True(desk.processing);
        Assert.True(desk.firststanded);
        var boxObj = Assert.Single(s.BoxesMade);
        AssertNear(desk.boxLocation!.Position, boxObj.Transform.Position);

        s.RunUntil(() => desk._Queue.Count == 0, 5f, "the end of the serving");
        Assert.InRange(s.Now - start, 1.85f, 2f);
        Assert.Same(c.boxplace, boxObj.Transform.Parent);
        Assert.Same(boxObj.GetComponent<box>()!.place, top!.Transform.Parent);
        Assert.False(top.ActiveSelf);
        Assert.Equal(2, c.currentholding); // the packed item stays listed, hidden in the box
        Assert.Empty(desk._Queue);
    }

    [Fact]
    public void AHeadWithNothingInHand_IsSentOutWithoutABox_AndDoesNotCountForTheTutorial()
    {
        var (s, desk, _) = Store();
        desk.isSelectedTutorial = true;
        desk.numberofClientsToClear = 1;
        // With a goal of 1, a single counted customer would fire the callback, so a wrong count
        // fails here at once.
        desk.tutorialCallback = () => Assert.Fail("an empty-handed customer bought nothing");
        var c = NPCAITests.Customer(s);
        desk.RegisterintoQueue(c);
        c.Considered = desk;

        desk.ReleaseFromQueue(c);

        Assert.Empty(s.BoxesMade);
        // With nothing to pack there is no 1.9 s serving: the queue is empty as soon as the call
        // returns.
        Assert.Empty(desk._Queue);
        Assert.False(desk.processing);
        Assert.Equal(0f, desk.getTutorialStatus());
        Assert.InRange(c.agent.Destination.Z, 35f, 45f);
        // The limit lies just above the 25 s after which a customer that has set out is removed
        // anyway.
        s.RunUntil(() => !c.Exists, 26f, "the customer leaving");
    }

    [Fact]
    public void ReleasingACustomerNotInTheQueue_OnlyMarksTheDesk()
    {
        var (s, desk, _) = Store();
        var c = NPCAITests.Customer(s, 2);
        // The flags are set before membership matters, so they come on even though no box is made
        // and the customer keeps its item.
        desk.ReleaseFromQueue(c);
        Assert.True(desk.processing);
        Assert.True(desk.firststanded);
        Assert.Empty(s.BoxesMade);
        Assert.Equal(1, c.currentholding);
    }

    /// <summary>
    /// Shown objects are amount / capacity * 20: 15 of 60 gives 5, while 1 of 60 gives 0.33 and is
    /// lifted to 1. An amount of 90 raises the capacity to 90, and it stays there, so 45 afterwards
    /// shows 10. Only whole units raise it: 10.9 leaves a capacity of 10.
    /// </summary>
    public static TheoryData<int, float[], int, int> CashShownCases() => new()
    {
        // capacity at start, amounts set in turn, cash objects shown after the last, capacity after the last (20 objects)
        { 60, new[] { 15f }, 5, 60 },
        { 60, new[] { 1f }, 1, 60 },
        { 60, new[] { 0.5f }, 1, 60 },
        { 60, new[] { 60f }, 20, 60 },
        { 60, new[] { 90f }, 20, 90 },
        { 60, new[] { 90f, 45f }, 10, 90 },
        { 60, new[] { 30f, 0f }, 0, 60 },
        { 60, new[] { -5f }, 0, 60 },
        // A fraction above the capacity is a share above 100 %: never more objects than there are.
        { 10, new[] { 10.9f }, 20, 10 },
        { 60, new[] { 90.5f }, 20, 90 },
    };

    [Theory]
    [MemberData(nameof(CashShownCases))]
    public void TheCashStack_ShowsItsShareOfTheCapacity_AtLeastOneObjectWhileAboveZero(int startCapacity, float[] amounts, int shown, int capacity)
    {
        var (_, desk, _) = Store();
        desk.cashCapacity = startCapacity;
        // The order counts, since an earlier amount can raise the capacity that later ones are
        // measured against.
        foreach (var a in amounts) desk.money = a;
        Assert.Equal(amounts[^1], desk.money);
        Assert.Equal(capacity, desk.cashCapacity);
        Assert.Equal(shown, desk.cash.Count(c => c.ActiveSelf));
        // The shown objects must be the first ones in the array, without gaps.
        Assert.All(desk.cash.Take(shown), c => Assert.True(c.ActiveSelf));
    }

    /// <summary>
    /// The credit equals the stack, but the bills don't simply follow it: 80 and 100 fly one for
    /// each ten, 9 flies none, and 150 flies only 5.
    /// </summary>
    [Theory]
    [InlineData(150f, 150, 5)]
    [InlineData(80f, 80, 8)]
    [InlineData(100f, 100, 10)]
    [InlineData(9f, 9, 0)]
    public void WalkingToTheCashSensor_CreditsTheWholeStackAtOnce_AndFliesBillsForUpTo50(float stack, int credited, int bills)
    {
        var (s, desk, player) = Store();
        desk.money = stack;
        player.Transform.Position = desk.cashSensor!.Position + new Vector3(1f, 0f, 0f);
        s.Host.Step();

        Assert.Equal(credited, s.Manager.cash);
        // The default of -1 tells a balance that was not saved apart from a saved 0.
        Assert.Equal(credited, s.Scene.Prefs.GetInt("MainCurrency", -1));
        Assert.Equal(0f, desk.money);
        Assert.Equal(1, s.Scene.Log.Count("CASH TRUE"));
        // The player stays at the sensor for 1.5 s more, so an emptied stack must not be collected
        // or logged again.
        s.RunFor(1.5f);
        Assert.Equal(bills, s.BillsMade.Count);
        Assert.Equal(1, s.Scene.Log.Count("CASH TRUE"));
        Assert.Equal(credited, s.Manager.cash);
    }

    /// <summary>Collects a stack of 60 shown on 10 objects; <paramref name="afterFirst"/> runs after the collecting frame. Shown objects per frame.</summary>
    private static List<int> CollectTen(StationScene s, MainDesk desk, PlayerController player, int frames, Action? afterFirst = null)
    {
        desk.money = 60f;
        player.Transform.Position = desk.cashSensor!.Position;
        var shownPerFrame = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            s.Host.Step();
            // Counted before afterFirst runs, so the first entry shows the collecting frame alone.
            shownPerFrame.Add(desk.cash.Count(c => c.ActiveSelf));
            if (f == 0) afterFirst?.Invoke();
        }
        return shownPerFrame;
    }

    [Fact]
    public void TheCollectedObjects_VanishThreeAtOnce_ThenThreeAFrame()
    {
        var (s, desk, player) = Store(cashObjects: 10);
        // Ten objects lose three in the collecting frame and three in each frame after it: 7, 4,
        // 1, then 0.
        Assert.Equal(new[] { 7, 4, 1, 0, 0 }, CollectTen(s, desk, player, 5));
    }

    [Fact]
    public void APaymentLandingWhileTheCollectedObjectsVanish_StaysOnTheDesk()
    {
        var (s, desk, player) = Store(cashObjects: 10);
        var shownPerFrame = CollectTen(s, desk, player, 4, () =>
        {
            // A customer pays while the objects vanish, and the player has already walked off.
            player.Transform.Position = Away;
            desk.AddMoney(30);
        });

        // The 30 paid in during the hiding is neither credited to the player nor lost. Once the
        // old objects are gone it is drawn as 30 / 60 * 10 = 5 objects.
        Assert.Equal(7, shownPerFrame[0]);
        Assert.Equal(60, s.Manager.cash);
        Assert.Equal(30f, desk.money);
        Assert.Equal(5, shownPerFrame[^1]);
        s.RunFor(0.5f);
        Assert.Equal(5, desk.cash.Count(c => c.ActiveSelf));

        player.Transform.Position = desk.cashSensor!.Position;
        s.RunFor(0.2f);
        // The second visit adds the waiting 30 to the 60 collected before.
        Assert.Equal(90, s.Manager.cash);
        Assert.Equal(0, desk.cash.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void TheDebugKeyC_AddsTwentyToTheStack()
    {
        var (s, desk, _) = Store();
        s.Scene.Input.SetKey(Key.C, true, pressedThisFrame: true);
        s.Host.Step();
        // Released before the next step, so the press counts for one frame and adds 20 once.
        s.Scene.Input.SetKey(Key.C, false);
        s.Host.Step();
        Assert.Equal(20f, desk.money);
        Assert.True(desk.cash[0].ActiveSelf);
    }

    [Fact]
    public void TheTutorialCount_ReportsServedOverGoal_AndFiresAsTheLastCustomerLeaves()
    {
        MainDesk desk = null!;
        var s = StationScene.Create(st =>
        {
            st.Spawner();
            desk = st.Desk(DeskAt);
            // The goal is set before the first step and read back after it through GetTutorialMax.
            desk.numberofClientsToClear = 2;
        });
        s.Host.Step();
        Assert.Equal(2f, desk.GetTutorialMax());
        var statuses = new List<float> { desk.getTutorialStatus() };
        int fired = 0;
        desk.isSelectedTutorial = true;
        // Reading the status inside the callback shows that the last customer is already counted
        // when it fires.
        desk.tutorialCallback = () => { fired++; statuses.Add(desk.getTutorialStatus()); };
        desk.EnableAutomatic();
        var customers = Queue(s, 3);

        s.RunUntil(() => !desk._Queue.Contains(customers[0]), 20f, "the first leaving");
        statuses.Add(desk.getTutorialStatus());
        Assert.Equal(0, fired);
        s.RunUntil(() => !desk._Queue.Contains(customers[1]), 20f, "the second leaving");
        Assert.Equal(1, fired);
        // The 0 was read before any serving, the 1 after the first customer left, and the 2 inside
        // the callback.
        Assert.Equal(new[] { 0f, 1f, 2f }, statuses);
        Assert.Null(desk.tutorialCallback);

        s.RunUntil(() => desk._Queue.Count == 0, 20f, "the third leaving");
        Assert.Equal(1, fired);
        // The remaining count runs on below zero, 2 - 3 = -1, and the status keeps rising to 3,
        // but the callback was cleared on firing and stays silent.
        Assert.Equal(-1, desk.numberofClientsToClear);
        Assert.Equal(3f, desk.getTutorialStatus());
    }

    [Fact]
    public void TheMarker_PulsesLargerWhileThePlayerIsNear()
    {
        var marker = new SceneObject[1];
        var s = StationScene.Create(st =>
        {
            marker[0] = st.Marker("Ring", DeskAt, 2f);
            st.Desk(DeskAt, marker: marker[0]);
            st.Player(Away);
        });
        var player = s.Scene.Get<PlayerController>()!;
        s.RunFor(1f);
        AssertNear(new Vector3(2f), marker[0].Transform.LocalScale);

        // Five units away already counts as near: the scale grows from 2 to 2.24, a factor of
        // 1.12, and returns to 2 once the player has left.
        player.Transform.Position = DeskAt + new Vector3(5f, 0f, 0f);
        s.RunFor(2f);
        AssertNear(new Vector3(2.24f), marker[0].Transform.LocalScale);

        player.Transform.Position = Away;
        s.RunFor(2f);
        AssertNear(new Vector3(2f), marker[0].Transform.LocalScale);
    }
}
