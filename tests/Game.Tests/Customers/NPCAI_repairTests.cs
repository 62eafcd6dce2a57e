/*
 * Checks customers who bring a phone for repair: when they count as ready at their place in the
 * desk's queue, and what they pay on leaving. RepairScene.Create builds the store, its indexer
 * gives the customers in order, and Place gives the queue places. The scene is then stepped until
 * a repair stage is reached.
 */
using System.Numerics;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Game.Customers;
using static GizmoDepot.Game.Tests.Customers.RepairScene;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Customers;

public class NPCAI_repairTests
{
    [Fact]
    public void AHeadWhosePlaceIsTheWorldOrigin_CountsAsNotQueued_AndNeverWalks_WhileTheOthersTakeTheirPlaces()
    {
        // A place at exactly (0, 0, 0) reads as no place, so the head stays at its spawn point
        // while the next one walks to z -3.
        var r = Create(headAt: Vector3.Zero);
        r.Step();
        Assert.Contains(r.Scene.Log.CapturedTexts(LogLevel.Error), t => t.Contains("world origin"));
        r.RunFor(6f);

        AssertNear(DefaultSpawn, r[0].Transform.Position);
        Assert.False(r[0].isReady);
        Assert.Null(r[0].currentServiceDesk);
        Assert.True(r[1].isReady);
        AssertNear(new Vector3(0f, 0f, -3f), r[1].Transform.Position, 0.5f);
    }

    [Fact]
    public void ACustomerWhosePlaceChangesOnTheWay_BecomesReadyOnlyAtTheNewPlace_EvenPassingTheOldOne()
    {
        var r = Create();
        r.Step();
        r.RunFor(0.5f);
        var c = r[0];
        Assert.False(c.isReady);
        Assert.True(c.agent.Velocity.LengthSquared() > 1f);

        // Someone is put ahead of it: its place moves from the head (z 8) to behind it (z 5), past the old one.
        var ahead = r.Scene.Get<AISpawner>()!.SpawnRepairingAI()!;
        // The list is changed directly, so the customer learns of its new place only through the
        // RefreshPositon call that follows.
        r.Desk._queue.Insert(0, ahead);
        c.RefreshPositon();
        Assert.Same(r.Desk, c.currentServiceDesk);
        r.RunUntil(() => c.isReady, 10f, "it standing ready");
        AssertNear(r.Place(1), c.Transform.Position, 0.5f);
    }

    /// <summary>
    /// The price is read on leaving, not on arrival: a level raised from 0 to 2 during the repair
    /// makes the customer pay 400 instead of 100.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 200f)]
    [InlineData(2, 400f)]
    public void TheCustomerPays_ThePhonesPriceAtTheModelLevelInForceWhenItLeaves(int levelWhenLeaving, float paid)
    {
        var r = Create(d => d.Automatic = true);
        r.Step();
        r.RunUntil(() => r.Desk.currentRepairingObject != null, 10f, "a repair under way");
        r.S.Manager.phonemodel = levelWhenLeaving; // raised after it came in, before it leaves
        r.RunUntil(() => r.Desk.currentcleared == 1, 6f, "the hand-back");
        Assert.Equal(paid, r.Desk.money);
    }
}
