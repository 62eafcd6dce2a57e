/*
 * Runs the paid-unlock spot and the player's paying run frame by frame on a headless host and
 * checks what they leave behind. A typical test builds a SpotScene, puts or walks the player onto
 * the spot, lets frames pass, then reads the spot's price, the manager's cash, the saved prefs,
 * the bills or the unlock's results. Order matters: a contact is seen at the next frame, then the
 * stop must fill its share to 1, then the paying run starts and waits one frame before it takes
 * money. Restarts are played by building a second scene on the same MemoryPrefs, so only saved
 * values carry over.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Stations;

/// <summary>
/// The class holds no fields, so a test shares state only between scenes it builds itself on one
/// prefs object. Most timing checks leave a few frames of margin because contacts and scheduled
/// calls land on frame edges.
/// </summary>
public class UnlockableTests
{
    // ---- paying ------------------------------------------------------------------------------

    [Theory]
    [InlineData(3, 4)]
    [InlineData(99, 4)]
    [InlineData(100, 5)]
    [InlineData(500, 5)]
    [InlineData(600, 20)]
    [InlineData(642, 19)]
    [InlineData(647, 19)]
    [InlineData(1000, 20)]
    [InlineData(12345, 20)]
    public void TheStepPaidPerFrame_FollowsThePriceWhenThePlayerStepsIn(int price, int step)
    {
        // The step is the quotient cut down to a whole number, not rounded: 642 gives 19 although
        // the quotient it logs starts with 19.99. The paying tests below also show that the step
        // is kept as the price falls, since 500 is paid in 5s down to zero although 99 alone would
        // go in 4s.
        Assert.Equal(step, PlayerController.PayStep(price, out _));
    }

    // ---- stopping before paying ----------------------------------------------------------------

    /// <summary>The player set just west of the spot, in line with its middle, ready to walk across it along +x.</summary>
    private static SpotScene BesideTheSpot(int price = 300, int money = 1000)
    {
        var s = SpotScene.Create(price, money);
        // The volume is 3 wide, so its edge lies 1.5 from the middle and the player starts 2 units
        // outside it.
        s.Player.Transform.Position = SpotScene.At - new Vector3(3.5f, 0f, 0f);
        // One frame passes here so that the player is seen outside the spot before the walk
        // begins.
        s.Host.Step();
        return s;
    }

    /// <summary>
    /// The share is sampled after each frame, because a stop that began and was cancelled between
    /// the ends of the walk would otherwise go unnoticed.
    /// </summary>
    [Theory]
    [InlineData(1f)]    // at full stick
    [InlineData(0.25f)] // creeping across: nearly three seconds on the spot
    public void WalkingAcrossASpot_TakesNothing_HoweverSlowly(float stick)
    {
        var s = BesideTheSpot();
        // 7.5 units lead from 3.5 west of the middle to 4 east of it. Speed scales with the stick,
        // so a quarter stick needs four times as long.
        float seconds = 7.5f / (s.Player.Speed * stick);
        float most = 0f;
        s.Scene.Input.Stick = new Vector2(stick, 0f);
        for (float t = 0f; t < seconds; t += Frame)
        {
            s.Host.Step();
            most = MathF.Max(most, s.StopShare);
        }
        s.Scene.Input.Stick = Vector2.Zero;
        // Guards the test itself: without a full crossing, the untouched price below would prove
        // nothing.
        Assert.True(s.Player.Transform.Position.X > SpotScene.At.X + 2f, "walked off the far side");
        // The extra second would bring out a paying run that started late, after the player had
        // gone.
        s.RunFor(1f);
        Assert.Equal((300, 1000, 0), (s.Spot.price, s.Manager.cash, s.BillsMade.Count));
        // Exactly zero is expected, so a moving player does not even begin to fill the ring.
        Assert.Equal(0f, most);
    }

    [Fact]
    public void StoppingOnASpot_FillsItsRingOverHalfASecond_ThenPays_AndWalkingAboutInsideItKeepsPaying()
    {
        var s = BesideTheSpot();
        // Distance over speed gives the walking time, 3.5 units to the middle.
        s.Walk(new Vector2(1f, 0f), 3.5f / s.Player.Speed); // onto the middle, then the stick is let go
        s.RunFor(ZoneStop.StopTime / 2f);
        // Half the stop time should give a share near 0.5; the range absorbs the frames lost to
        // rounding and to stopping.
        Assert.InRange(s.StopShare, 0.4f, 0.6f);
        Assert.Equal(300, s.Spot.price);
        // The timeout is the other half of the stop time plus three frames, for the contact and
        // for the frame the run waits before its first payment.
        Assert.True(s.Host.RunUntil(() => s.Spot.price < 300, ZoneStop.StopTime / 2f + 3 * Frame), "paying starts once the player has stood still half a second");
        Assert.Equal(1f, s.StopShare);

        // Moving about inside the spot goes on paying, as standing does.
        int before = s.Spot.price;
        // At 5 a frame this 0.4 s takes about 120, so the bound of 20 below is loose on purpose of
        // frame count, yet fails if moving halts the payments.
        s.Walk(new Vector2(0f, 0.3f), 0.4f);
        Assert.True(s.Spot.price < before - 20, "paid while moving about inside");
        // Walking off stops it, and what was paid stays paid.
        s.Walk(new Vector2(1f, 0f), 0.8f);
        // Read after the walk off the spot, so the next second must change nothing.
        int left = s.Spot.price;
        s.RunFor(1f);
        Assert.Equal(left, s.Spot.price);
        // What left the player's cash must equal what came off the price: with 180 left, 120 was
        // paid and 880 remains.
        Assert.Equal(1000 - (300 - left), s.Manager.cash);
        Assert.Equal(0f, s.StopShare);
    }

    [Fact]
    public void AStopCutShortByWalkingOn_StartsOverNextTime()
    {
        var s = BesideTheSpot();
        // 3 units end half a unit short of the middle, well inside the volume.
        s.Walk(new Vector2(1f, 0f), 3f / s.Player.Speed);
        s.RunFor(ZoneStop.StopTime * 0.8f); // stood a while, not long enough
        Assert.True(s.StopShare > 0.7f);
        s.Walk(new Vector2(0f, 0.3f), 0.1f); // a step inside the spot
        // Any walking step drops the share to zero at once, even when the player stays inside.
        Assert.Equal(0f, s.StopShare);
        // Two stands of 0.8 add up to 1.6 stop times, so an unchanged price shows that the first
        // one was forgotten. The last 0.3 brings the second stand to 1.1 and lets paying start.
        s.RunFor(ZoneStop.StopTime * 0.8f);
        Assert.Equal(300, s.Spot.price);
        s.RunFor(ZoneStop.StopTime * 0.3f);
        Assert.True(s.Spot.price < 300);
    }

    /// <summary>
    /// The two ways a player can be on the spot with no stick input and still not be standing
    /// freely.
    /// </summary>
    public enum Hold { PushedAbout, HeldByTheGuidesCamera }

    [Theory]
    [InlineData(Hold.PushedAbout)]
    [InlineData(Hold.HeldByTheGuidesCamera)]
    public void StandingOnASpotWithTheStickLetGo_DoesNotCountAsStopping_WhileThePlayerIsPushedOrHeld(Hold hold)
    {
        var s = SpotScene.Create(300, 1000);
        s.Enter();
        s.Host.Step();
        // Set after the contact frame, so the player is already in the spot when the hold begins.
        if (hold == Hold.HeldByTheGuidesCamera) s.Player.Movement = false;
        // 90 frames are about a second and a half, several times the stop time, so a counted stop
        // would have paid by now.
        for (int i = 0; i < 90; i++)
        {
            // Jostled a little every frame (a passer-by), or frozen while the camera shows something else.
            if (hold == Hold.PushedAbout) s.Player.Transform.Position += new Vector3(i % 2 == 0 ? 0.05f : -0.05f, 0f, 0f);
            s.Host.Step();
        }
        Assert.Equal((300, 0f), (s.Spot.price, s.StopShare));
        // Ends the hold; for the pushed player it changes nothing, as there the shoving simply
        // ends with the loop.
        s.Player.Movement = true;
        s.RunFor(ZoneStop.StopTime + 0.1f);
        Assert.True(s.Spot.price < 300, "left standing, it pays");
    }

    /// <summary>Runs of equal payments, written "amount x frames".</summary>
    private static string Runs(IEnumerable<int> payments)
    {
        // For example 5, 5, 0 becomes "5x2,0x1". A zero payment forms a run like any other amount,
        // so pauses show up in the text.
        var runs = new List<(int amount, int count)>();
        foreach (var p in payments)
        {
            // The last entry is replaced whole, because a value tuple read from a list is a copy
            // and cannot be changed in place.
            if (runs.Count > 0 && runs[^1].amount == p) runs[^1] = (p, runs[^1].count + 1);
            else runs.Add((p, 1));
        }
        return string.Join(",", runs.Select(r => $"{r.amount}x{r.count}"));
    }

    /// <summary>
    /// The counts add up to the price or to the money: 4x24 and 1x3 make 99, 19x33 and 1x15 make
    /// 642, while 5x2 and 1x2 use up the 12 held. Once less than a full step is left of either,
    /// payment drops to single units. The closing 0x40 proves that nothing more is taken.
    /// </summary>
    [Theory]
    [InlineData(99, 1000, "0x1,4x24,1x3,0x40")]
    [InlineData(500, 1000, "0x1,5x100,0x40")]
    [InlineData(1000, 2000, "0x1,20x50,0x40")]
    [InlineData(642, 2000, "0x1,19x33,1x15,0x40")]
    [InlineData(250, 12, "0x1,5x2,1x2,0x40")]
    public void Paying_GoesOneStepAFrame_TheLastUnitsOneAtATime_NeverBeyondTheMoneyHeld(int price, int money, string expected)
    {
        var s = SpotScene.Create(price, money);
        s.StopIn(); // the paying run starts and waits a frame
        // Sums the frame counts of the expected text, less the leading zero frame, which StopIn
        // has already used up and which is put back by Prepend before comparing.
        var paid = s.Payments(expected.Split(',').Sum(r => int.Parse(r.Split('x')[1])) - 1);
        Assert.Equal(expected, Runs(paid.Prepend(0)));
        Assert.Equal(money - paid.Sum(), s.Manager.cash);
        // The saved money must match the cash in hand, so quitting during or after a run loses no
        // payment and refunds none.
        Assert.Equal(s.Manager.cash, s.Scene.Prefs.GetInt(SaveKeys.MainCurrency));
        // Checked only for a spot that is still part paid, such as 250 - 12 = 238.
        if (s.Spot.Exists && s.Spot.price > 0) Assert.Equal(price - paid.Sum(), s.Spot.price);
    }

    [Fact]
    public void APriceAbove500_LogsItsQuotient_AndEveryPaymentLogsPriceAndMoney()
    {
        var s = SpotScene.Create(642, 1000);
        s.StopIn();
        s.Host.Step(); // one payment
        var lines = s.Scene.Log.CapturedTexts().ToList();
        // The quotient is logged once for the run, while the price and money lines belong to the
        // payments.
        Assert.Single(lines, l => l.StartsWith("====19.99", StringComparison.Ordinal));
        // The log shows both values as they stood before the payment; the label already shows 642
        // - 19 = 623.
        Assert.Contains("642:price cash:1000", lines);
        Assert.Contains("Reduce:19", lines);
        Assert.Equal("623", s.Label.Value);
    }

    [Fact]
    public void LeavingHalfway_StopsThePaymentsAndTheBillsAtOnce_AndTheSpotKeepsItsLoweredPrice()
    {
        var s = SpotScene.Create(400, 1000);
        s.StopIn();
        s.RunFor(0.5f);
        Assert.True(s.BillsInFlight > 0);
        s.Leave();
        s.Host.Step();
        int left = s.Spot.price, money = s.Manager.cash;
        // Half a second at 5 a frame takes about 150, so the spot is left part paid, neither
        // untouched nor bought.
        Assert.InRange(left, 1, 399);
        Assert.Equal(1000 - (400 - left), money);
        // Both coroutines, the one that takes money and the one that sends bills, must have ended
        // by the first frame after leaving.
        Assert.True(s.Player.reduceMoneyCo!.IsDone);
        Assert.True(s.Player.C_CashAnim!.IsDone);

        s.RunFor(1f);
        Assert.Equal(left, s.Spot.price);
        Assert.Equal(money, s.Manager.cash);
        Assert.Equal(0, s.BillsInFlight);
    }

    [Fact]
    public void BillsFlyFromThePlayerIntoTheSpot_AndLandedOnesFlyAgain()
    {
        // At 20 a frame the few seconds of this test take far less than 20000, so the bills do not
        // stop for want of price or money.
        var s = SpotScene.Create(20000, 50000);
        // Off the middle but within 1.5 of it, so a bill's starting point and its landing point
        // can be told apart.
        s.Player.Transform.Position = SpotScene.At + new Vector3(1.2f, 0f, 0f);
        Assert.True(s.Host.RunUntil(() => s.BillsMade.Count > 0, ZoneStop.StopTime + 0.2f));
        var first = s.BillsMade[0];
        Assert.Same(s.Spot.Transform, first.Transform.Parent);
        Assert.True(MathX.FlatDistance(first.Transform.Position, s.Player.Transform.Position) < 0.2f, "a bill sets out from the player");

        // A landed bill is hidden, not destroyed, which is what lets it be used again.
        Assert.True(s.Host.RunUntil(() => !first.ActiveSelf, 0.4f), "the bill lands");
        AssertNear(SpotScene.At, first.Transform.Position); // in the middle of the spot
        s.RunFor(2f);
        int made = s.BillsMade.Count;
        // The pool has reached its full size by now. An unchanged count after two more seconds
        // means that hidden bills are reused instead of new ones being cloned.
        Assert.InRange(made, 5, 15);
        s.RunFor(2f); // sixty more bills fly, on the same objects
        Assert.Equal(made, s.BillsMade.Count);
        Assert.True(s.BillsInFlight > 0);
    }

    [Fact]
    public void WithoutMoney_NothingIsPaidAndNoBillFlies_TheRunWaitsForMoney()
    {
        var s = SpotScene.Create(50);
        s.StopIn();
        s.RunFor(0.5f);
        Assert.Equal(50, s.Spot.price);
        Assert.Empty(s.BillsMade);
        // The player has not moved, so the run from before must still be alive to take this. The
        // 10 goes as 4, 4, 1 and 1, leaving 50 - 10 = 40.
        s.Manager.cash = 10;
        s.RunFor(0.5f);
        Assert.Equal(40, s.Spot.price);
        Assert.Equal(0, s.Manager.cash);
    }

    [Fact]
    public void TwoOverlappingSpots_LeavingTheFirst_StopsOnlyThePaymentsIntoTheFirst()
    {
        Unlockable second = null!;
        var s = SpotScene.Create(300, 1000, setup: st =>
        {
            // The first volume spans x from -1.5 to 1.5 and this one from 1 to 4, so they overlap
            // between 1 and 1.5.
            var obj = st.Scene.CreateObject("Second Spot", SpotScene.At + new Vector3(2.5f, 0f, 0f));
            obj.Tag = Tags.Unlockable;
            var volume = obj.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(3f, 2f, 3f);
            second = obj.AddComponent<Unlockable>();
            second.StartPrice = 300;
            second.EventOnly = true;
        });
        s.StopIn();
        s.RunFor(0.3f);
        // 1.25 lies in the overlap, and 3, used below, is inside the second volume only.
        s.Player.Transform.Position = SpotScene.At + new Vector3(1.25f, 0f, 0f); // in both
        s.RunFor(ZoneStop.StopTime + 0.1f); // stopped in the second too
        s.Player.Transform.Position = SpotScene.At + new Vector3(3f, 0f, 0f); // only in the second
        // The frame lets the exit be seen before the prices are noted, so a last payment cannot
        // blur the comparison.
        s.Host.Step();
        int first = s.Spot.price, other = second.price;
        s.RunFor(0.3f);
        Assert.Equal(first, s.Spot.price);
        Assert.True(second.price < other, "the spot still stood in keeps being paid");
    }

    // ---- the unlock ----------------------------------------------------------------------------

    [Fact]
    public void ThePaymentThatReachesZero_SavesTheSpot_FiresTheTutorialOnce_AndTheUnlockFollowsAt05_081_01OnRealTime()
    {
        // The player has 100 and pays 8, so 92 must remain. The flag and the tutorial call come
        // with the last payment, well before the unlock itself.
        var prefs = new MemoryPrefs();
        int fired = 0;
        var s = SpotScene.Create(8, 100, prefs: prefs);
        s.Spot.tutorialCallback = () => fired++;
        s.StopIn();
        Assert.True(s.Host.RunUntil(() => s.Spot.price <= 0, 1f));
        // Real time is noted because scaled time will stand still below.
        double paidAt = s.Scene.Time.RealTime;
        Assert.Equal(1, fired);
        Assert.Equal(1, prefs.GetInt("Spot"));
        Assert.Equal(92, s.Manager.cash);

        // The game is paused (the overlay of the platform), yet the unlock goes on, on real time.
        s.Scene.Time.TimeScale = 0f;
        s.Spot.price = 0; // a later write changes nothing
        Assert.Equal(1, fired);
        double Since() => s.Scene.Time.RealTime - paidAt;
        Assert.True(s.Host.RunUntil(() => s.Model.ActiveSelf, 2f));
        // A call made during a frame counts that frame's time: it runs within a frame of 0.81 s.
        Assert.InRange(Since(), 0.81 - 1.5 * Frame, 0.81 + 1.5 * Frame);
        Assert.True(s.Spot.called);
        Assert.True(s.Host.RunUntil(() => !s.Spot.Exists, 1f));
        // The spot goes 0.1 s after the model is shown, hence 0.91. The upper margin is wider
        // because two waits in a row can each end a little late.
        Assert.InRange(Since(), 0.91 - 1.5 * Frame, 0.91 + 2.5 * Frame);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void TheSpotShrinksAwayFrom05s_AndPushesThePlayerAside()
    {
        var s = SpotScene.Create(8, 100, setup: st =>
        {
            st.Spot.willPushPlayer = true;
            st.Spot.PushTowards = new Vector3(0f, 0f, 3f);
        });
        s.StopIn();
        Assert.True(s.Host.RunUntil(() => s.Spot.price <= 0, 1f));
        // 0.45 s is just before the 0.5 s mark, so neither the shrinking nor the push may have
        // begun.
        s.RunFor(0.45f);
        Assert.Equal(Vector3.One, s.Spot.Transform.LocalScale);
        AssertNear(SpotScene.At, s.Player.Transform.Position);
        // Now at 0.65 s, the spot is part way through shrinking and the player has already been
        // moved 3 units along z.
        s.RunFor(0.2f);
        Assert.True(s.Spot.Transform.LocalScale.X is > 0f and < 1f);
        AssertNear(SpotScene.At + new Vector3(0f, 0f, 3f), s.Player.Transform.Position, 0.05f);
        // At 0.85 s the scale is zero, but the spot still exists until about 0.91 s, so its
        // transform can be read.
        s.RunFor(0.2f);
        Assert.Equal(Vector3.Zero, s.Spot.Transform.LocalScale);
    }

    /// <summary>
    /// Several of these settings can be on at once, so the cases also pin down which one wins.
    /// </summary>
    public enum Kind { EventOnly, Level, Show, Clone }

    [Theory]
    [InlineData(Kind.EventOnly)]
    [InlineData(Kind.Level)]
    [InlineData(Kind.Show)]
    [InlineData(Kind.Clone)]
    public void EachKindOfUnlock_DoesItsOwnPart_AndEveryKindHidesAndShowsItsListsAndGoes(Kind kind)
    {
        int events = 0;
        SceneObject hide = null!, show = null!;
        var clones = new List<SceneObject>();
        var s = SpotScene.Create(5, 10, setup: st =>
        {
            hide = st.Scene.CreateObject("Old Wall");
            show = st.Scene.CreateObject("Next Spot");
            show.SetActive(false);
            var u = st.Spot;
            // The empty entry checks that a gap in the list does not stop the rest of the unlock.
            u.itemsHideAfterUnlock = [hide, null!];
            u.ItemsVisibleAfterUnlock = [show];
            u.OnUnlock.Add(() => events++);
            u.EventOnly = kind == Kind.EventOnly;
            u.increaseLevel = kind == Kind.Level;
            u.increaseLvlId = 2;
            // This stays true for EventOnly and Level as well, yet their model must remain hidden:
            // both take precedence over showing it.
            u.enableOnly = kind != Kind.Clone;
            u.ModelTemplate = new Template("Cloned", root => clones.Add(root));
            u.rotation = new Vector3(0f, 90f, 0f);
        });
        s.StopIn();
        s.RunFor(1.5f);

        Assert.False(s.Spot.Exists);
        Assert.False(hide.ActiveSelf);
        Assert.True(show.ActiveSelf);
        // A level spot raises the level instead of calling OnUnlock; the other kinds call it once.
        Assert.Equal(kind == Kind.Level ? 0 : 1, events);
        Assert.Equal(kind == Kind.Level ? 1 : 0, s.Manager.phonemodel);
        Assert.Equal(kind == Kind.Show, s.Model.ActiveSelf);
        Assert.Equal(kind is Kind.Show or Kind.Clone, s.Spot.called);
        Assert.Equal(kind == Kind.Clone ? 1 : 0, clones.Count);
        if (kind == Kind.Clone)
        {
            // The clone stands at the root of the scene, so it does not vanish with the spot.
            Assert.Null(clones[0].Transform.Parent);
            AssertNear(SpotScene.At, clones[0].Transform.Position);
            AssertNear(new Vector3(0f, 90f, 0f), clones[0].Transform.EulerAngles, 0.05f);
        }
    }

    [Fact]
    public void AFailingUnlockCall_IsLogged_AndTheRestOfTheUnlockStillHappens()
    {
        int after = 0;
        var s = SpotScene.Create(4, 10, setup: st =>
        {
            // The failing call comes first on purpose: the second must still run, and the model
            // must still be shown.
            st.Spot.OnUnlock.Add(() => throw new InvalidOperationException("boom"));
            st.Spot.OnUnlock.Add(() => after++);
        });
        s.StopIn();
        s.RunFor(1.5f);
        Assert.Equal(1, after);
        Assert.True(s.Model.ActiveSelf);
        Assert.Single(s.Scene.Log.CapturedTexts(LogLevel.Error), l => l.Contains("boom"));
    }

    // (positiveSide, XAxis) → the side that moves, by the signed increase
    [Theory]
    [InlineData(true, true, 0, 16f)]
    [InlineData(true, false, 1, 6f)]
    [InlineData(false, true, 2, -16f)]
    [InlineData(false, false, 3, -6f)]
    public void AnAreaUnlock_WidensOneSideOnceARun_AndAgainAtEveryStartFromTheScenesValues(bool positive, bool xAxis, int side, float by)
    {
        var prefs = new MemoryPrefs();
        // Each launch sets the border to the scene's own values again, as loading the scene would,
        // while the prefs remember the purchase.
        SpotScene Launch() => SpotScene.Create(4, 10, prefs: prefs, setup: st =>
        {
            st.Player.border = new playerBorder { negativeX = -10f, PositiveX = 10f, negativeZ = -1f, PositiveZ = 20f };
            st.Spot.willIncreasePlayerArea = true;
            st.Spot.positiveSide = positive;
            st.Spot.XAxis = xAxis;
            st.Spot.XIncrease = xAxis ? by : 0f;
            st.Spot.Zincrease = xAxis ? 0f : by;
        });
        // The order of this array gives the meaning of the side index in the test data: positive
        // X, positive Z, negative X, negative Z.
        float[] Sides(playerBorder b) => [b.PositiveX, b.PositiveZ, b.negativeX, b.negativeZ];
        var expected = Sides(new playerBorder { negativeX = -10f, PositiveX = 10f, negativeZ = -1f, PositiveZ = 20f });
        // The increase is signed and simply added: 10 + 16 = 26 for positive X, and -10 - 16 = -26
        // for negative X.
        expected[side] += by;

        var s = Launch();
        s.StopIn();
        s.RunFor(1.5f);
        s.Spot.Unlock(); // called again: nothing more
        Assert.Equal(expected, Sides(s.Player.border));

        // If a start widened an already widened border, the first case would reach 42 instead of
        // 26. The second check in the loop catches a further widening after the creation.
        for (int run = 0; run < 2; run++)
        {
            var again = Launch();
            Assert.Equal(expected, Sides(again.Player.border));
            again.RunFor(1f);
            Assert.False(again.Spot.Exists);
            Assert.Equal(expected, Sides(again.Player.border));
        }
    }

    [Fact]
    public void ASpotBoughtInAnEarlierRun_UnlocksAtItsCreation_WithoutEverBeingSeen()
    {
        var prefs = new MemoryPrefs();
        // The bought flag is in place before the scene is built, under the object's name, since
        // this spot has no id.
        prefs.SetInt("Spot", 1);
        Unlockable spot = null!;
        SceneObject model = null!;
        int events = 0;
        var host = Host(scene =>
        {
            AddManager(scene);
            model = scene.CreateObject("Model");
            model.SetActive(false);
            spot = scene.CreateObject("Spot").AddComponent<Unlockable>();
            spot.StartPrice = 50;
            spot.enableOnly = true;
            spot.Model = model;
            // There is no player in this scene, so an unlock at creation has to get by without one
            // to push.
            spot.willPushPlayer = true;
            spot.OnUnlock.Add(() => events++);
            // Adds 100 so that a wrongly fired tutorial call would stand out as 101 in the count.
            spot.tutorialCallback = () => events += 100;
        }, prefs);
        // Checked before any frame is stepped: the unlock has happened while the scene was being
        // created.
        Assert.True(model.ActiveSelf);
        Assert.False(spot.SceneObject.ActiveSelf);
        Assert.Equal(1, events); // the unlock's event, not the tutorial's
        host.RunFor(0.2f);
        Assert.False(spot.Exists);
        Assert.Equal(1, events);
    }

    [Fact]
    public void ABoughtLevelSpot_RaisesTheLevelAgainAtEveryStart_BeforeAnyItemsFirstFrame()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("Phone Model 2", 1);
        prefs.SetInt("Phone Model 3", 1);
        // Two bought spots raise the level by one apiece from zero. The second run must reach 2
        // again, not 4, so the level comes from the flags and is not itself carried over.
        for (int run = 0; run < 2; run++)
        {
            item phone = null!;
            var s = SpotScene.Create(100, prefs: prefs, setup: st =>
            {
                foreach (var name in new[] { "Phone Model 2", "Phone Model 3" })
                {
                    var u = st.Scene.CreateObject(name).AddComponent<Unlockable>();
                    u.StartPrice = 300;
                    u.increaseLevel = true;
                    u.increaseLvlId = 2;
                }
                // Created alongside the spots, the phone takes its level in its first frame, so
                // the level must be raised before that for it to read 2.
                phone = st.Scene.Instantiate(Phone).GetComponent<item>()!;
            });
            Assert.Equal(2, s.Manager.phonemodel);
            Assert.Equal(2, phone.currentLvl);
            Assert.Equal(400, phone.GetItemPrice());
            Assert.Equal(1, prefs.GetInt("Spot", 0) + 1); // the unbought spot was never saved
        }
    }

    [Fact]
    public void TheSavedKey_IsTheIdWhenThereIsOne_OtherwiseTheSceneObjectsName()
    {
        var withId = SpotScene.Create(4, 10, setup: st => st.Spot.id = "tv-area");
        withId.StopIn();
        // Half a second is enough, because the flag is written with the last payment and not when
        // the spot disappears.
        withId.RunFor(0.5f);
        Assert.Equal(1, withId.Scene.Prefs.GetInt("tv-area"));
        Assert.Equal(0, withId.Scene.Prefs.GetInt("Spot"));

        var named = SpotScene.Create(4, 10);
        named.StopIn();
        named.RunFor(0.5f);
        Assert.Equal(1, named.Scene.Prefs.GetInt("Spot"));
    }

    // ---- partial payments, odd prices ------------------------------------------------------------

    [Fact]
    public void APartPaidSpot_KeepsWhatIsLeftUnderItsOwnKey_AndAsksOnlyThatAfterARestart()
    {
        var prefs = new MemoryPrefs();
        var s = SpotScene.Create(300, 1000, prefs: prefs);
        s.StopIn();
        s.Host.Step(20); // 20 payments of 5
        s.Leave();
        s.Host.Step();
        Assert.Equal(200, s.Spot.price);
        // The remainder has its own key, so a part-paid spot cannot be mistaken for a bought one,
        // whose flag is still 0.
        Assert.Equal(200, prefs.GetInt(SaveKeys.RemainingPrice("Spot")));
        Assert.Equal(0, prefs.GetInt("Spot"));

        // No money is passed, so the cash stays as loaded from the prefs: 1000 - 100 = 900.
        var again = SpotScene.Create(300, prefs: prefs);
        Assert.Equal(200, again.Spot.price);
        Assert.Equal(200, again.Spot.showingPrice);
        Assert.Equal("200", again.Label.Value);
        Assert.Equal(900, again.Manager.cash);
        again.RunFor(1.5f);
        // The share is taken of the full 300, not of the 200 now asked, which puts the bar at
        // about 1.32 instead of at empty.
        Assert.Equal(4f - 4.02f * 200f / 300f, again.Bar.Transform.LocalScale.Y, 0.01f);

        // Paying the rest buys it; the bought flag keeps its key and the value 1.
        again.StopIn();
        again.RunFor(2.5f);
        Assert.False(again.Spot.Exists);
        Assert.Equal(700, again.Manager.cash);
        Assert.Equal(1, prefs.GetInt("Spot"));
    }

    [Theory]
    [InlineData(0, 300)]   // nothing paid yet
    [InlineData(300, 300)] // not below the price
    [InlineData(-5, 300)]
    [InlineData(500, 300)] // the spot's price was lowered since: the saved value is not this spot's
    public void ASavedRemainderOutsideThePrice_IsIgnored(int saved, int asked)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.RemainingPrice("Spot"), saved);
        // A saved remainder counts only if it is above zero and below the start price; otherwise
        // the full price is asked.
        var s = SpotScene.Create(300, prefs: prefs);
        Assert.Equal(asked, s.Spot.price);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void ASpotWithoutAPrice_IsBoughtAtItsCreation_UnlocksOnce_AndItsBarShowsFullWithoutDividingByZero(int startPrice)
    {
        int events = 0;
        var clones = new List<SceneObject>();
        var s = SpotScene.Create(startPrice, setup: st =>
        {
            st.Spot.enableOnly = false;
            st.Spot.ModelTemplate = new Template("Cloned", root => clones.Add(root));
            st.Spot.OnUnlock.Add(() => events++);
        });
        // With nothing to pay, the flag is written at creation, without the player coming near.
        Assert.Equal(1, s.Scene.Prefs.GetInt("Spot"));
        s.Scene.Time.TimeScale = 0f; // its own scheduled unlock runs on real time all the same
        s.RunFor(2f);
        Assert.Equal(1, events);
        Assert.Single(clones);
        Assert.False(s.Spot.Exists);
        Assert.True(float.IsFinite(s.Bar.Transform.LocalScale.Y));
    }

    [Fact]
    public void ReduceMoneyOnly_OnAPaidSpot_AnswersMinusOne_AndLeavesPriceLabelAndFlagAlone()
    {
        var s = SpotScene.Create(5);
        s.Spot.ReduceMoneyOnly(5);
        Assert.Equal(1, s.Scene.Prefs.GetInt("Spot"));
        // An odd marker value: if the second call wrote the flag again, the 7 would be overwritten
        // with 1.
        s.Scene.Prefs.SetInt("Spot", 7);
        Assert.Equal(-1f, s.Spot.ReduceMoneyOnly(3));
        Assert.Equal(0, s.Spot.price);
        Assert.Equal("0", s.Label.Value);
        Assert.Equal(7, s.Scene.Prefs.GetInt("Spot"));
    }

    // ---- the bar, the marker, the collider --------------------------------------------------------

    [Fact]
    public void TheBar_FillsTowardThePaidShare_ByFiveTimesTheFrameTimeOfTheGap()
    {
        var s = SpotScene.Create(100, 1000);
        s.Bar.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        s.Host.Step();
        // With nothing paid the bar aims at 4 - 4.02 = -0.02. One frame covers 5/60 of the gap, so
        // from 0 it moves to about -0.0017.
        Assert.Equal(-0.02f * 5f / 60f, s.Bar.Transform.LocalScale.Y, 1e-4f);
        s.Spot.price = 50;
        s.RunFor(2f);
        // Half paid aims at 1.99. The gap shrinks by a twelfth per frame, so after 120 frames what
        // is left is far below the tolerance.
        Assert.Equal(4f - 4.02f * 0.5f, s.Bar.Transform.LocalScale.Y, 1e-3f);
        Assert.Equal(1f, s.Bar.Transform.LocalScale.X);
    }

    [Fact]
    public void TheMarker_SwellsTo120PercentWhileThePlayerStandsIn()
    {
        var s = SpotScene.Create(1000);
        // The spot keeps the marker's resting scale here; 120 percent of 2 is 2.4, and leaving
        // brings it back to 2.
        Assert.Equal(new Vector3(2f), s.Spot.currentScale);
        s.Enter();
        s.RunFor(0.3f);
        AssertNear(new Vector3(2.4f), s.Marker.Transform.LocalScale);
        s.Leave();
        s.RunFor(0.3f);
        AssertNear(new Vector3(2f), s.Marker.Transform.LocalScale);
    }

    [Fact]
    public void ASpotShown_IgnoresAPlayerStandingOnItForASecond()
    {
        // Hidden from the start, so the second of ignoring contacts runs from the moment the spot
        // is shown and not from the scene's start.
        var s = SpotScene.Create(100, 1000, setup: st => st.Spot.SceneObject.SetActive(false));
        s.Enter();
        s.RunFor(0.5f);
        s.Spot.SceneObject.SetActive(true);
        // 0.9 s is still inside the delay; the next wait passes it and adds the full stop time.
        s.RunFor(0.9f);
        Assert.Equal(100, s.Spot.price);
        s.RunFor(0.3f + ZoneStop.StopTime); // then the player is seen, standing still
        Assert.True(s.Spot.price < 100);
    }

    [Fact]
    public void DontCollideAtStart_APlayerOnTheSpotCannotPayUntilItHasBeenMoreThan4UnitsAway()
    {
        var s = SpotScene.Create(100, 1000, setup: st =>
        {
            st.Spot.DontCollideAtStart = true;
            st.Player.Transform.Position = SpotScene.At;
        });
        // Long enough to outlast the ordinary delay and the stop, so only the flag can be holding
        // the payment back.
        s.RunFor(2f);
        Assert.Equal(100, s.Spot.price);
        // 3.9 is well outside the volume but still under the limit of 4, so merely leaving the
        // spot does not lift the block. At 4.1 one frame is enough to clear it.
        s.Player.Transform.Position = SpotScene.At + new Vector3(3.9f, 0f, 0f);
        s.RunFor(0.5f);
        Assert.True(s.Spot.DontCollideAtStart);
        s.Player.Transform.Position = SpotScene.At + new Vector3(4.1f, 0f, 0f);
        s.Host.Step();
        Assert.False(s.Spot.DontCollideAtStart);
        s.StopIn();
        s.RunFor(0.1f);
        Assert.True(s.Spot.price < 100);
    }

    [Fact]
    public void ASpotIsOneGoalForTheTutorial()
    {
        var s = SpotScene.Create(10);
        // The goal is a single step, and an unbought spot reports 0 of 1 done.
        Assert.Equal((1f, 0f), (s.Spot.GetTutorialMax(), s.Spot.getTutorialStatus()));
    }
}
