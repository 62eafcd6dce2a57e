using System.Numerics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Carrying;

public class CashPickupTests
{
    // numofCash, total, money credited, bills flown
    [Theory]
    [InlineData(50f, 250f, 250, 5)]   // a desk stack of 250 flies 50 × 0.1 bills
    [InlineData(60f, 60f, 60, 6)]     // a cash pile of 60
    [InlineData(9f, 9f, 9, 0)]        // too little for one bill: credited all the same
    [InlineData(40.9f, 40.9f, 40, 4)] // both truncated toward zero
    [InlineData(0f, -2.7f, 0, 0)]     // a pickup never takes money
    public void APickup_CreditsAtOnce_ThenFliesATenthAsBills(float numofCash, float total, int credited, int bills)
    {
        var s = CarryScene.Create();
        s.Host.Step();
        s.Manager.cash = 100;

        s.Carrier.TriggerCashTake(new Vector3(5f, 0f, 5f), numofCash, total);

        Assert.Equal(100 + credited, s.Manager.cash);
        Assert.Equal(100 + credited, s.Scene.Prefs.GetInt(SaveKeys.MainCurrency));
        Assert.Equal(credited, s.Manager.Earned);
        Assert.Equal(1, s.Scene.Log.Count($"<color=RED>{total.ToString(System.Globalization.CultureInfo.InvariantCulture)}</color>"));
        s.Host.RunFor(1.5f);
        Assert.Equal(bills, s.BillsMade.Count);
        Assert.All(s.BillsMade, b => Assert.False(b.Exists));
    }

    [Fact]
    public void Bills_LeaveAtTheGivenRhythm_FlyFromThePickupPointToAboveTheCarrier_AndVanishOnArrival()
    {
        var s = CarryScene.Create();
        s.Host.Step();
        var from = new Vector3(6f, 0f, -2f);
        var madeAt = new List<long>();
        s.Carrier.TriggerCashTake(from, 70f, 70f);
        long start = s.Scene.Time.FrameCount;
        int seen = 0;
        Vector3? firstFlightStart = null;
        for (int f = 0; f < 60; f++)
        {
            for (; seen < s.BillsMade.Count; seen++) madeAt.Add(s.Scene.Time.FrameCount - start);
            if (f == 3)
            {
                firstFlightStart = s.BillsMade[0].Transform.Position;
                Assert.Same(s.Carrier.Transform, s.BillsMade[0].Transform.Parent);
            }
            if (f == 5) s.Carrier.Transform.Position = new Vector3(-3f, 0f, 4f); // the bills follow their carrier
            s.Host.Step();
        }

        // 0.05 s (3 frames) between bills, and one frame more after every third bill.
        Assert.Equal([0L, 3, 6, 10, 13, 16, 20], madeAt);
        Assert.True(MathX.FlatDistance(from, firstFlightStart!.Value) < 0.5f, $"first bill at {firstFlightStart}"); // it has just set out from there
        Assert.All(s.BillsMade, b =>
        {
            Assert.False(b.Exists);
            AssertNear(new Vector3(0f, 3f, 0f), b.Transform.LocalPosition); // landed 3 units above the carrier
        });
    }

    [Fact]
    public void ASecondPickupDuringAFlyIn_RunsItsOwnFlyIn()
    {
        var s = CarryScene.Create();
        s.Host.Step();
        s.Carrier.TriggerCashTake(Vector3.Zero, 50f, 250f);
        s.Host.Step(2);
        s.Carrier.TriggerCashTake(Vector3.Zero, 60f, 60f);
        s.Host.RunFor(1.5f);
        Assert.Equal(11, s.BillsMade.Count);
        Assert.Equal(310, s.Manager.cash);
    }

    /// <summary>The interface hears of each pickup once it is credited and saved, with what the money rose by; a pickup that credits nothing says nothing.</summary>
    [Theory]
    [InlineData(100, 250f, 250)]
    [InlineData(100, 9.8f, 9)]
    [InlineData(100, -3f, 0)]
    [InlineData(int.MaxValue - 5, 60f, 5)] // money stops at the top of its range
    [InlineData(int.MaxValue, 60f, 0)]
    public void APickup_TellsWhoListens_WhatTheMoneyRoseBy(int money, float total, int told)
    {
        var s = CarryScene.Create();
        s.Host.Step();
        s.Manager.cash = money;
        var heard = new List<(Vector3 from, int amount, int saved)>();
        s.Carrier.CashTaken += (from, amount) => heard.Add((from, amount, s.Scene.Prefs.GetInt(SaveKeys.MainCurrency)));
        var at = new Vector3(2f, 0f, 7f);
        s.Carrier.TriggerCashTake(at, total, total);
        if (told == 0) Assert.Empty(heard);
        else Assert.Equal([(at, told, s.Manager.cash)], heard);
    }
}
