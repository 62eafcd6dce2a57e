/*
 * Drives a repair service desk frame by frame in a small test store, checking how its line is
 * called in, how repairs are timed and paid, and what happens when customers get stuck or vanish.
 * Each test builds its own scene with RepairScene.Create, whose callback can change the desk
 * before loading, and then steps frames until the state it wants is reached. The player is moved
 * by writing its position, which the desk takes in on the next step. Made lists customers in the
 * order they came out, so r[0] is the first one called in.
 */
using System.Numerics;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Game.Customers;
using static GizmoDepot.Game.Tests.Customers.RepairScene;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Customers;

public class ServiceDeskTests
{
    /// <summary>
    /// The count is checked first because All is true for an empty line, which would end a wait
    /// before anyone had come.
    /// </summary>
    private static bool AllReady(RepairScene r) => r.Desk._queue.Count > 0 && r.Desk._queue.All(c => c.isReady);

    /// <summary>
    /// Customers come out at about 0, 1, 2 and 3 s after the first call, so a run of 3.5 s takes in
    /// the fourth and stops before a fifth could be due. That the line stops at four is shown only
    /// by the longer waits further down.
    /// </summary>
    [Fact]
    public void TheLine_IsCalledInFromTheFrameAfterTheFirst_OneASecond_AndStandsAtPlaces3StepsApart()
    {
        var r = Create();
        r.Step();
        long firstFrame = r.Scene.Time.FrameCount;
        r.RunFor(3.5f);

        Assert.Equal(4, r.Made.Count);
        Assert.Equal(firstFrame + 1, r.Made[0].frame);
        // Three gaps of one second lie between the first and the fourth customer, with one frame
        // of tolerance either way.
        Assert.InRange((r.Made[3].frame - r.Made[0].frame) * Frame, 3f - Frame, 3f + Frame);
        Assert.Equal(r.Made.Select(m => m.customer), r.Desk._queue);

        // Asked for straight from the spawner, this customer becomes the fifth entry in Made but
        // joins no desk's line.
        var stranger = r.Scene.Get<AISpawner>()!.SpawnRepairingAI()!;
        r.RunUntil(() => AllReady(r), 10f, "the whole line standing");
        // Places run from the line head in steps of 3 along −z, so k = 2 is (10, 0, 2). A walker
        // may stop short by the square root of StopAt, about 0.45, which the tolerance of 0.5
        // allows for.
        for (int k = 0; k < 4; k++)
        {
            AssertNear(r.Place(k), r.Desk.GetStandindPos(r[k]));
            AssertNear(r.Place(k), r[k].Transform.Position, 0.5f);
            AssertNear(-LineStep, r[k].Transform.Forward);
            Assert.Equal(1f, r[k]._anim!.GetLayerWeight(PoseParameters.CarryLayer));
        }
        // One that no desk has in line answers the zero vector and stays where it came out, phone in hand.
        Assert.Equal(Vector3.Zero, r.Desk.GetStandindPos(stranger));
        AssertNear(DefaultSpawn, stranger.Transform.Position);
        Assert.False(stranger.isReady);
        Assert.Equal(2, stranger.objectsinHand.Single().id);

        // A manual desk without the player repairs nothing, so nobody more is called.
        r.RunFor(5f);
        Assert.Equal(5, r.Made.Count);
        Assert.Equal(0, r.Desk.currentcleared);
    }

    /// <summary>
    /// The 3 s of work are split here into 2 s of presence, an absence of 5 s and about 1 s after
    /// the return.
    /// </summary>
    [Fact]
    public void AManualRepair_Needs3sOfThePlayersPresence_AndKeepsTheTimeLeftWhileThePlayerIsAway()
    {
        var r = Create();
        r.Step();
        r.RunUntil(() => r.Made.Count > 0 && r[0].isReady, 10f, "the head standing ready");
        var head = r[0];
        var phone = head.GetMyIpad()!;
        var bar = r.Desk.currentSlider!.SceneObject;
        Assert.False(bar.ActiveSelf);

        r.Player.Transform.Position = DeskAt;
        r.Step();
        Assert.True(r.Desk.isPlayerIn);
        Assert.Same(phone, r.Desk.currentRepairingObject);
        Assert.True(r.Player._anim!.GetBool(PoseParameters.Repair));
        // The phone takes 0.2 s to move to the bench, so after 0.3 s it lies still there.
        r.RunFor(0.3f);
        AssertNear(r.Desk.placeIpadAt!.Position, phone.Transform.Position);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.InRange(MathF.Abs(Quaternion.Dot(MathX.Euler(0f, 0f, 180f), phone.Transform.Rotation)), 0.9999f, 1.0001f);
        Assert.True(r.PhoneAnim(head).GetTrigger(PoseParameters.Start));
        // The marker is made with size 2 and the desk enlarges it to 120 percent: 2 × 1.2 = 2.4.
        AssertNear(new Vector3(2.4f), r.Marker.Transform.LocalScale);

        r.RunFor(1.7f); // 2 s of presence with the phone on the bench
        // The time counts down, so 3 s less 2 s of presence leaves 1 s.
        Assert.InRange(r.Desk.currentTime, 1f - 0.02f, 1f + 0.02f);
        Assert.True(bar.ActiveSelf);
        // At a manual desk the bar hangs 7 above the player, who stands at DeskAt. Its z is 0
        // because it is placed in screen coordinates.
        var overPlayer = r.Camera.WorldToScreenPoint(DeskAt + new Vector3(0f, 7f, 0f));
        AssertNear(new Vector3(overPlayer.X, overPlayer.Y, 0f), bar.Transform.Position, 0.01f);

        r.Player.Transform.Position = Away;
        r.Step();
        // Read after the step in which the desk sees the player gone, so work done in that step
        // cannot upset the comparison below.
        float left = r.Desk.currentTime;
        r.RunFor(5f);
        Assert.False(r.Desk.isPlayerIn);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(left, r.Desk.currentTime);
        Assert.False(r.Desk.halt);

        r.Player.Transform.Position = DeskAt;
        float back = r.Now;
        r.RunUntil(() => r.Desk.halt, 2f, "the end of the repair");
        // The repair resumes instead of starting over: it needs what was left, about 1 s, not
        // another 3 s.
        Assert.InRange(r.Now - back, left - Frame, left + Frame);
        Assert.True(r.PhoneAnim(head).GetBool(PoseParameters.FinishRepair));
        Assert.InRange(r.Desk.sliderImage!.FillAmount, 0.99f, 1f);

        // It hands the phone back, and 2 s after the repair the customer pays and sets off.
        r.RunFor(2.3f);
        // A local position of zero under StackParent means the phone is back in the customer's
        // hand.
        AssertNear(Vector3.Zero, phone.Transform.LocalPosition);
        Assert.Same(head.StackParent, phone.Transform.Parent);
        // 100 is the price of the first model level.
        Assert.Equal(100f, r.Desk.money);
        Assert.DoesNotContain(head, r.Desk._queue);
        Assert.Equal(1, r.Desk.currentcleared);
    }

    [Fact]
    public void AnAutomaticRepair_Takes3sFromThePhoneLeavingTheHand_ThenTheLineStepsUp_AndTheCustomerLeavesByTheStreetPoint()
    {
        var r = Create(d => d.Automatic = true);
        var sound = new RecordingSoundOutput();
        r.Scene.Audio.Output = sound;
        r.Step();
        Assert.True(r.Desk.StandingCharacter!.ActiveSelf);
        r.RunUntil(() => r.Desk.currentRepairingObject != null, 10f, "the phone on the bench");
        long taken = r.Scene.Time.FrameCount;
        var head = r[0];

        var fills = new List<float>();
        // The limit of 240 frames, 4 s, ends the loop for a desk that never finishes, and the
        // range check below then fails instead of the test hanging.
        while (!r.Desk.halt && fills.Count < 240)
        {
            r.Step();
            fills.Add(r.Desk.sliderImage!.FillAmount);
        }
        // The countdown starts the frame after the phone is taken and so includes its 0.2 s move.
        Assert.InRange(r.Scene.Time.FrameCount - taken, 179, 181);
        // The bar fills over 180 frames: the first gives 1/180, about 0.006, and the ninetieth
        // gives 90/180 = 0.5.
        Assert.InRange(fills[0], 0f, 0.01f);
        Assert.InRange(fills[89], 0.49f, 0.51f);
        Assert.InRange(fills[^1], 0.99f, 1f);
        // At an automatic desk the bar hangs over a fixed point beside the desk, since no player
        // need be there.
        var overDesk = r.Camera.WorldToScreenPoint(DeskAt + new Vector3(1f, 7f, 4f));
        AssertNear(new Vector3(overDesk.X, overDesk.Y, 0f), r.Desk.currentSlider!.Position, 0.01f);

        Assert.Equal([Sounds.RepairDone], sound.Played.Select(p => p.Sound));
        r.RunFor(2f);
        // Handed back 2 s after the finish: the customer pays, and the register chimes.
        Assert.Equal([Sounds.RepairDone, Sounds.CustomerPays], sound.Played.Select(p => p.Sound));
        Assert.DoesNotContain(head, r.Desk._queue);
        AssertNear(Street, head.agent.Destination);
        // Five are the four of the first line and one replacement for the customer just served.
        Assert.Equal(5, r.Made.Count);
        for (int k = 0; k < 3; k++) AssertNear(r.Place(k), r.Desk._queue[k].agent.Destination);
        // The replacement is given its place, the fourth, one frame after the others are told to
        // step up.
        r.Step();
        AssertNear(r.Place(3), r[4].agent.Destination);

        // It is gone in the frame it arrives: never seen standing at the street point.
        r.RunUntil(() =>
        {
            // Checked at each poll, so even one frame of standing at the street point fails the
            // test.
            Assert.False(head.Exists && Arrival.AtDestination(head.agent));
            return !head.Exists;
        }, 10f, "the customer leaving");
        AssertNear(Street, head.Transform.Position, MathF.Sqrt(StopAt) + 0.01f);
        Assert.Empty(r.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    /// <summary>
    /// Customers come out right at the head of the line and repairs take 0.2 s, so the first one is
    /// served while the desk is still calling in its first four.
    /// </summary>
    [Fact]
    public void EveryRepair_CallsInOneNewCustomer_AlsoWhileTheLineIsStillCalledIn_SoItEndsWithExactlyFour()
    {
        var r = Create(d =>
        {
            d.Automatic = true;
            d.TimeTakingToRepair = 0.2f;
        }, spawnAt: HeadAt);
        r.Step();
        float start = r.Now;
        float firstRepair = -1f;
        r.RunUntil(() =>
        {
            if (firstRepair < 0f && r.Desk.currentcleared > 0) firstRepair = r.Now - start;
            int called = r.Made.Count;
            // Whoever is cleared leaves the line in the same frame: with 3 called and 1 cleared, 2
            // must be listed.
            Assert.Equal(called - r.Desk.currentcleared, r.Desk._queue.Count);
            // The fourth regular call falls 3 s after the first, so from 3.1 s on the line must be
            // full at each check.
            if (r.Now - start > 3.1f) Assert.Equal(4, r.Desk._queue.Count);
            return r.Desk.currentcleared >= 6;
        }, 30f, "six repairs");
        // Confirms the premise: a first repair later than 3 s would miss the overlap this test is
        // about.
        Assert.InRange(firstRepair, 0f, 3f);
    }

    public static TheoryData<float, int, int> Collections() => new()
    {
        // stack on the desk, credited, bills that fly (a tenth of what is passed on: 50 above 100, the stack otherwise)
        { 150f, 150, 5 },
        { 100f, 100, 10 },
        { 80f, 80, 8 },
        { 9.5f, 9, 0 },
    };

    /// <summary>
    /// A stack of 150 is credited in full but passes on only 50, which makes 5 bills. One of 9.5
    /// credits 9, and a tenth of it is less than one bill, so none flies.
    /// </summary>
    [Theory]
    [MemberData(nameof(Collections))]
    public void WalkingToTheCashSensor_CreditsTheWholeStack_PassingOnAtMost50(float stack, int credited, int bills)
    {
        var r = Create();
        r.Step();
        r.Desk.money = stack;
        // One unit away lies within the collecting distance of 1.5.
        r.Player.Transform.Position = r.Desk.cashSensor!.Position + new Vector3(1f, 0f, 0f);
        r.Step();
        Assert.Equal(credited, r.S.Manager.cash);
        Assert.Equal(0f, r.Desk.money);
        r.RunFor(1.5f);
        Assert.Equal(bills, r.S.BillsMade.Count);
        // The sum is checked again once the bills have flown, because they must not credit
        // anything a second time.
        Assert.Equal(credited, r.S.Manager.cash);
        Assert.Equal(0, r.Scene.Log.Count("CASH TRUE"));
    }

    [Fact]
    public void ACustomerPayingWhileTheCollectedCashVanishes_TwoObjectsAStep_KeepsItsPaymentOnTheDesk()
    {
        var r = Create();
        r.Step();
        r.RunUntil(() => r.Made.Count > 0 && r[0].GetMyIpad() != null, 2f, "a customer with its phone");
        r.Desk.money = 60f;
        // Setting the money shows the cash objects at once, without a step.
        Assert.Equal(11, r.ShownCash);
        r.Player.Transform.Position = r.Desk.cashSensor!.Position;
        r.Step();
        Assert.Equal(60, r.S.Manager.cash);
        // The first step of vanishing hides two: 11 − 2 = 9.
        Assert.Equal(9, r.ShownCash);

        // The player walks off, and a customer pays while the collected objects are still vanishing.
        r.Player.Transform.Position = Away;
        // Called directly, so the customer pays the 100 for its phone without a repair.
        r[0].GoBackHome(r.Desk);
        // In these 12 frames the 9 objects left would be gone at two a step, so seeing all 11
        // means the payment ended the vanishing.
        r.RunFor(0.2f);
        Assert.Equal(60, r.S.Manager.cash);
        Assert.Equal(100f, r.Desk.money);
        Assert.Equal(11, r.ShownCash);

        r.Player.Transform.Position = r.Desk.cashSensor.Position;
        r.RunFor(0.5f);
        // 60 from the first visit and the 100 paid since.
        Assert.Equal(160, r.S.Manager.cash);
        Assert.Equal(0, r.ShownCash);
    }

    [Fact]
    public void EveryRepairCountsForTheTutorial_AndACallbackRegisteredAfterTwoFiresOnTheNextFrame()
    {
        var r = Create(d =>
        {
            d.Automatic = true;
            d.TimeTakingToRepair = 0.2f;
        }, spawnAt: HeadAt);
        Assert.Equal(2f, r.Desk.GetTutorialMax());
        r.Step();
        r.RunUntil(() => r.Desk.currentcleared == 2, 10f, "two repairs");
        // The count runs down from 2, reaching 0 after two repairs and −1 after the third, while
        // the status reports the repairs done.
        Assert.Equal(0, r.Desk.TutorialCustomerCount);
        Assert.Equal(2f, r.Desk.getTutorialStatus());

        int fired = 0;
        r.Desk.tutorialCallback = () => fired++;
        r.Step();
        Assert.Equal(1, fired);
        // The callback is dropped once it has fired, which is why the third repair below leaves
        // fired at 1.
        Assert.Null(r.Desk.tutorialCallback);
        r.RunUntil(() => r.Desk.currentcleared == 3, 5f, "a third repair");
        Assert.Equal(1, fired);
        Assert.Equal(-1, r.Desk.TutorialCustomerCount);
    }

    /// <summary>
    /// The technician is shown or hidden within the call that switches the desk, so these checks
    /// need no step in between.
    /// </summary>
    [Fact]
    public void TheTechnician_StandsExactlyWhileTheDeskIsAutomatic_AndAManualDeskStopsWorkingWithoutThePlayer()
    {
        var r = Create();
        r.Step();
        Assert.False(r.Desk.StandingCharacter!.ActiveSelf);
        r.Desk.MakeAutomatic();
        Assert.True(r.Desk.Automatic);
        Assert.True(r.Desk.StandingCharacter.ActiveSelf);
        r.RunUntil(() => r.Desk.currentRepairingObject != null, 10f, "a repair under way");
        r.RunFor(1f);

        r.Desk.Enable_Automatic(false);
        Assert.False(r.Desk.StandingCharacter.ActiveSelf);
        // This step lets the desk run once as a manual one before the time left is noted.
        r.Step();
        float left = r.Desk.currentTime;
        r.RunFor(3f);
        Assert.Equal(left, r.Desk.currentTime);
        r.Desk.Enable_Automatic(true);
        Assert.True(r.Desk.StandingCharacter.ActiveSelf);
        r.RunUntil(() => r.Desk.currentcleared == 1, 6f, "the repair finishing");
    }

    [Fact]
    public void AHeadThatNeverStandsReady_IsSentToItsPlaceAgain_ThenAway_AndOneThatCannotLeaveIsTakenOut_NoMoneyChangingHands()
    {
        var r = Create(d => d.Automatic = true);
        r.Step();
        r.RunUntil(() => r.Made.Count == 1, 1f, "the first customer");
        var stuck = r[0];
        float came = r.Now;
        // With the agent stopped it stays 22 units from the head of the line, so it can never
        // stand ready.
        stuck.agent.IsStopped = true; // it cannot move from where it came out

        r.RunUntil(() => r.Scene.Log.CapturedTexts(LogLevel.Error).Any(), 35f, "the first time limit");
        Assert.InRange(r.Now - came, ServiceDesk.HeadWaitLimit - 0.1f, ServiceDesk.HeadWaitLimit + 0.1f);
        Assert.Contains("walks to its place again", r.Scene.Log.CapturedTexts(LogLevel.Error).Single());
        // The first time limit only repeats the order to walk; the customer keeps its place at the
        // head.
        Assert.Same(stuck, r.Desk._queue[0]);

        r.RunUntil(() => !r.Desk._queue.Contains(stuck), 35f, "the second time limit");
        float sentAway = r.Now;
        Assert.InRange(sentAway - came, 2f * ServiceDesk.HeadWaitLimit - 0.1f, 2f * ServiceDesk.HeadWaitLimit + 0.1f);
        Assert.Contains(r.Scene.Log.CapturedTexts(LogLevel.Error), t => t.Contains("leaves without a repair"));
        // Sending it away calls in a replacement, so the line is back at four.
        Assert.Equal(4, r.Desk._queue.Count);
        Assert.Equal(0f, r.Desk.money);

        // The next head is served meanwhile; the one sent away never arrives and is taken out.
        r.RunUntil(() => !stuck.Exists, NPCAI_repair.LeaveTimeout + 1f, "the leaving time limit");
        Assert.InRange(r.Now - sentAway, NPCAI_repair.LeaveTimeout - 0.1f, NPCAI_repair.LeaveTimeout + 0.1f);
        Assert.Contains(r.Scene.Log.CapturedTexts(LogLevel.Error), t => t.Contains("did not reach the street"));
        Assert.True(r.Desk.currentcleared >= 1);
        // Each cleared customer paid 100, so the one sent away neither paid nor counted as
        // cleared.
        Assert.Equal(100f * r.Desk.currentcleared, r.Desk.money);
    }

    [Fact]
    public void AHeadThatIsGoneMidRepair_DoesNotBlockTheBench_AndPaysNothing()
    {
        var r = Create(d => d.Automatic = true);
        r.Step();
        r.RunUntil(() => r.Desk.currentRepairingObject != null, 10f, "a repair under way");
        var gone = r[0];
        r.RunFor(1f);
        r.Scene.Destroy(gone.SceneObject);
        r.Step(2);
        Assert.DoesNotContain(gone, r.Desk._queue);
        Assert.Null(r.Desk.currentRepairingObject);
        // The vanished head is replaced too: four and one make five.
        Assert.Equal(5, r.Made.Count);

        r.RunUntil(() => r.Desk.currentcleared == 1, 10f, "the next repair");
        // These 2.1 s are shorter than another 3 s repair, so only one payment can be on the desk.
        r.RunFor(2.1f);
        Assert.Equal(100f, r.Desk.money);
        Assert.Empty(r.Scene.Log.CapturedTexts(LogLevel.Error));
    }
}
