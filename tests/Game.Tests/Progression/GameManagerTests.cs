/*
 * Checks the manager that holds money, stars, upgrade indices, model levels and the item
 * catalogue. Store builds a headless scene around one manager and returns before any frame has
 * run; the first Step is what loads the saved values, so tests fill the prefs and tracks
 * beforehand and act afterwards. Assigning cash saves it and updates the label at once, without a
 * frame. Purchases go through UpdateData, which charges, records the spending, then saves the new
 * index. RecordingPrefs keeps the order of the writes, so tests clear it just before the action
 * they measure.
 */
using System.Numerics;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Progression;

public class GameManagerTests
{
    /// <summary>
    /// The order matches the order in which the relaunch test reads the manager's five indices
    /// back; change both together.
    /// </summary>
    private static readonly string[] IndexKeys =
    [
        SaveKeys.PlayerCapacityIndex, SaveKeys.PlayerSpeedIndex, SaveKeys.EmployeeCarryCapacityIndex,
        SaveKeys.EmployeeSpeedIndex, SaveKeys.NewEmployeeIndex,
    ];

    /// <summary>
    /// The setup callback runs after the manager is added but before the first frame, so arrays,
    /// levels and labels changed there are what loading sees. The host comes back unstepped: a test
    /// that needs loaded values must call Step itself.
    /// </summary>
    private static (HeadlessHost host, GameManager gm) Store(IPrefs? prefs = null, Action<GameManager>? setup = null)
    {
        GameManager gm = null!;
        var host = Host(scene =>
        {
            gm = AddManager(scene);
            setup?.Invoke(gm);
        }, prefs);
        return (host, gm);
    }

    /// <summary>
    /// One step per price, with levels from 10 up so that a level cannot pass for an index:
    /// Track(100, 250) gives (100, 10) and (250, 11).
    /// </summary>
    private static upgradeData[] Track(params int[] prices) => prices.Select((p, i) => new upgradeData { price = p, level = i + 10 }).ToArray();

    [Fact]
    public void FirstLaunch_StartsFromDefaults_ShowsZero_AndWritesTheLoadedValuesBack()
    {
        var prefs = new RecordingPrefs();
        var (host, gm) = Store(prefs);
        Assert.Same(gm, host.Scene.Get<GameManager>());
        Assert.Empty(prefs.Writes); // nothing is read or written before the first frame

        host.Step();

        // No track has an array here, so no value of the enum may yield a step.
        foreach (UpgradeDataEnum track in Enum.GetValues<UpgradeDataEnum>())
            Assert.Null(gm.GetUpgradeData(track));
        // -1 stands for nothing bought; 0 would already mean the first step is owned.
        Assert.Equal(-1, gm.newemployeeindex);
        Assert.Equal(0, gm.cash);
        Assert.Equal("0", gm.moneyTxt!.Value);
        Assert.Equal("0", gm.starText!.Value);
        // Loading goes through the same saving path as later changes, hence two writes, money
        // first. No index is written back.
        Assert.Equal([(SaveKeys.MainCurrency, 0), (SaveKeys.SecondaryCurrency, 0)], prefs.Writes);
    }

    [Fact]
    public void Relaunch_LoadsMoneyStarsAndEveryTrackIndexOnTheFirstFrame()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.MainCurrency, 1234567);
        prefs.SetInt(SaveKeys.SecondaryCurrency, 12000);
        // A different number under each key, 0 to 4, so two swapped keys would show in the
        // comparison below.
        for (int i = 0; i < IndexKeys.Length; i++) prefs.SetInt(IndexKeys[i], i);
        var (host, gm) = Store(prefs, m =>
        {
            // Five steps make the highest saved index, 4, valid; on a shorter track it would be
            // cut to the last step and the check would fail.
            m.PlayerCapacityData = m.PlayerSpeedData = m.EmployeeCarryCapacityData = m.EmployeeSpeedData = m.NewEmployeeData = Track(1, 2, 3, 4, 5);
        });

        Assert.Equal((-1, -1, 0), (gm.playercapacityindex, gm.newemployeeindex, gm.cash)); // nothing read at creation
        host.Step();

        Assert.Equal([0, 1, 2, 3, 4],
            [gm.playercapacityindex, gm.playerspeedindex, gm.employeecarrycapacityindex, gm.employeespeedindex, gm.newemployeeindex]);
        Assert.Equal(1234567, gm.cash);
        Assert.Equal("1,234,567", gm.moneyTxt!.Value);
        Assert.Equal(12000, gm.starValue);
        Assert.Equal("12,000", gm.starText!.Value);
    }

    // Each track reads its own array through its own saved index: a crossed wire shows up as a foreign record.
    [Theory]
    [InlineData(UpgradeDataEnum.playercapacity)]
    [InlineData(UpgradeDataEnum.playerspeed)]
    [InlineData(UpgradeDataEnum.EmployeeCapacity)]
    [InlineData(UpgradeDataEnum.EmployeeSpeed)]
    [InlineData(UpgradeDataEnum.NewEmployee)]
    public void EachTrack_ReadsItsOwnStepsThroughItsOwnSavedIndex(UpgradeDataEnum track)
    {
        var prefs = new MemoryPrefs();
        // The other tracks have no saved index and so load as -1, which puts their next step at
        // position 0.
        prefs.SetInt(SaveKeys.IndexKey(track)!, 1);
        // The arrays hold equal prices but separate records, so the reference comparisons below
        // can tell one track from another.
        var tracks = Enum.GetValues<UpgradeDataEnum>().ToDictionary(t => t, _ => Track(10, 20, 30));
        var (host, gm) = Store(prefs, m =>
        {
            m.PlayerCapacityData = tracks[UpgradeDataEnum.playercapacity];
            m.PlayerSpeedData = tracks[UpgradeDataEnum.playerspeed];
            m.EmployeeCarryCapacityData = tracks[UpgradeDataEnum.EmployeeCapacity];
            m.EmployeeSpeedData = tracks[UpgradeDataEnum.EmployeeSpeed];
            m.NewEmployeeData = tracks[UpgradeDataEnum.NewEmployee];
        });
        host.Step();

        foreach (var other in tracks.Keys)
        {
            if (other == track)
            {
                // With index 1 the step in force is the second record and the next one is the
                // third.
                Assert.Same(tracks[other][1], gm.GetUpgradeData(other));
                Assert.Same(tracks[other][2], gm.GetUpgradeDataNext(other));
            }
            else
            {
                Assert.Null(gm.GetUpgradeData(other));
                Assert.Same(tracks[other][0], gm.GetUpgradeDataNext(other));
            }
        }
    }

    // index, steps on the track (null = no array), expected step in force, expected next step (-1 = none)
    [Theory]
    [InlineData(-1, 3, -1, 0)]
    [InlineData(0, 3, 0, 1)]
    [InlineData(1, 3, 1, 2)]
    [InlineData(2, 3, 2, -1)]
    [InlineData(7, 3, 2, -1)]    // a saved index past the table loads as its last step
    [InlineData(-5, 3, -1, 0)]   // a damaged saved index below -1 loads as nothing bought
    [InlineData(-1, 0, -1, -1)]  // an empty track counts as maxed
    [InlineData(-1, null, -1, -1)]
    public void UpgradeQueries_AnswerTheStepInForceAndTheNextOne(int index, int? steps, int inForce, int next)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.PlayerSpeedIndex, index);
        // A null count means no array at all, unlike 0, which gives an empty one. Prices are all
        // 5, so steps are told apart by reference.
        var track = steps is int n ? Track(Enumerable.Repeat(5, n).ToArray()) : null;
        var (host, gm) = Store(prefs, m => m.PlayerSpeedData = track);
        host.Step();

        Assert.Same(inForce < 0 ? null : track![inForce], gm.GetUpgradeData(UpgradeDataEnum.playerspeed));
        Assert.Same(next < 0 ? null : track![next], gm.GetUpgradeDataNext(UpgradeDataEnum.playerspeed));
        // 9 is outside the enum: both queries must answer null instead of throwing.
        Assert.Null(gm.GetUpgradeData((UpgradeDataEnum)9));
        Assert.Null(gm.GetUpgradeDataNext((UpgradeDataEnum)9));
    }

    // balance, price, succeeds, balance after
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, 0, true, 100)]
    [InlineData(0, 1, false, 0)]
    public void Transact_ChargesOnlyWhatTheBalanceCovers(int balance, int price, bool succeeds, int after)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.MainCurrency, balance);
        var (host, gm) = Store(prefs);
        host.Step();
        // Drops anything logged during start-up, so the last check sees the messages of Transact
        // alone.
        host.Scene.Log.ClearCaptured();

        // The price may equal the balance: 100 against 100 succeeds and leaves 0, while 101 is
        // refused and leaves 100.
        Assert.Equal(succeeds, gm.Transact(price));

        Assert.Equal(after, gm.cash);
        // The saved balance must agree with the one in memory after a refusal as well as after a
        // charge.
        Assert.Equal(after, prefs.GetInt(SaveKeys.MainCurrency));
        Assert.Equal(NumberFormat.N0(after), gm.moneyTxt!.Value);
        // A refusal is logged as an error, exactly once; a success logs no error.
        Assert.Equal(succeeds ? [] : ["Not Enough Balance"], host.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void WithoutLabels_TheMoneyAndStarsStillLoadAndSave()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.MainCurrency, 75);
        // AddManager supplies both labels, so they are removed here, before the first frame would
        // write to them.
        var (host, gm) = Store(prefs, m => { m.moneyTxt = null; m.starText = null; });
        host.Step();
        // Saves through the setter with no further frame: 75 + 5 = 80.
        gm.cash += 5;
        Assert.Equal(80, prefs.GetInt(SaveKeys.MainCurrency));
        Assert.Empty(host.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void DebugIncreaseCash_CreditsAHundredAndSavesIt()
    {
        var (host, gm) = Store();
        host.Step();
        // Two calls, so the credit is shown to add to the balance and not to set it: 100, then
        // 200.
        gm.DebugIncreaseCash();
        gm.DebugIncreaseCash();
        Assert.Equal(200, gm.cash);
        Assert.Equal(200, host.Scene.Prefs.GetInt(SaveKeys.MainCurrency));
        Assert.Equal("200", gm.moneyTxt!.Value);
    }

    [Fact]
    public void Purchases_ClimbATrack_UntilMaxed_AndSaveMoneyBeforeTheIndex()
    {
        var prefs = new RecordingPrefs();
        prefs.SetInt(SaveKeys.MainCurrency, 400);
        var track = Track(100, 250, 600);
        var (host, gm) = Store(prefs, m => m.PlayerCapacityData = track);
        var sound = new RecordingSoundOutput();
        // The recorder must be in place before the first purchase, or that purchase's sound would
        // be missed.
        host.Scene.Audio.Output = sound;
        host.Step();
        // Seeding the 400 and loading it were recorded too; without this the exact list below
        // would not match.
        prefs.Writes.Clear();
        var buy = () => gm.UpdateData(UpgradeDataEnum.playercapacity);

        buy();
        Assert.Equal((300, 0), (gm.cash, gm.playercapacityindex));
        // The money, the ledger and the step, in one frame: they reach the file in one commit.
        Assert.Equal([(SaveKeys.MainCurrency, 300), (SaveKeys.Spent, 100), (SaveKeys.SpentUpgrades, 100), (SaveKeys.PlayerCapacityIndex, 0)], prefs.Writes);
        // Index 0 now puts the first record in force; before the purchase the query had nothing to
        // return.
        Assert.Same(track[0], gm.GetUpgradeData(UpgradeDataEnum.playercapacity));

        // 300 - 250 = 50, and the index moves on to 1.
        buy();
        Assert.Equal((50, 1), (gm.cash, gm.playercapacityindex));

        prefs.Writes.Clear();
        buy(); // 600 against 50: refused, nothing written
        Assert.Equal((50, 1), (gm.cash, gm.playercapacityindex));
        Assert.Empty(prefs.Writes);
        Assert.Equal(1, host.Scene.Log.Count("Not Enough Balance"));

        // The setter writes to the prefs, which is why they are cleared again before the last
        // attempt.
        gm.cash = 600;
        buy();
        Assert.Equal((0, 2), (gm.cash, gm.playercapacityindex));
        Assert.Null(gm.GetUpgradeDataNext(UpgradeDataEnum.playercapacity));

        prefs.Writes.Clear();
        buy(); // maxed: nothing at all, not even a refusal
        Assert.Empty(prefs.Writes);
        // Still the one entry from the refused 600: a maxed track returns before the balance is
        // even compared.
        Assert.Equal(1, host.Scene.Log.Count("Not Enough Balance"));
        Assert.Equal(2, prefs.GetInt(SaveKeys.PlayerCapacityIndex));
        // Each step bought sounds once; a refusal and a maxed track are silent.
        Assert.Equal([Sounds.Purchase, Sounds.Purchase, Sounds.Purchase], sound.Played.Select(p => p.Sound));
    }

    [Fact]
    public void HiringAnEmployee_ChargesThenSavesTheHiringIndex_ThenTheCount_AndOneEmployeeComes()
    {
        var prefs = new RecordingPrefs();
        prefs.SetInt(SaveKeys.MainCurrency, 500);
        var hired = new List<SceneObject>();
        var (host, gm) = Store(prefs, m =>
        {
            m.NewEmployeeData = Track(300, 900);
            // Goes through the manager's own scene, because this callback runs inside Store,
            // before host has been assigned.
            var spawner = m.Scene.CreateObject("Spawner").AddComponent<AISpawner>();
            spawner.HelperAI = new Template("Employee", hired.Add);
            // Two points, and the employee is expected at the first; the second shows by its name
            // that it must not be used.
            spawner.SpawnPoints = [m.Scene.CreateObject("Street", new Vector3(3f, 0f, 35f)).Transform, m.Scene.CreateObject("Never").Transform];
        });
        host.Step();
        prefs.Writes.Clear();

        gm.UpdateData(UpgradeDataEnum.NewEmployee);

        // 500 - 300 = 200. The index is saved ahead of the employee count, and spending is booked
        // under staff, not upgrades.
        Assert.Equal([(SaveKeys.MainCurrency, 200), (SaveKeys.Spent, 300), (SaveKeys.SpentStaff, 300), (SaveKeys.NewEmployeeIndex, 0), (SaveKeys.HelperAICount, 1)], prefs.Writes);
        Assert.Equal(0, gm.newemployeeindex);
        // The hire must leave the other tracks alone; player capacity stands in for them here.
        Assert.Equal(-1, gm.playercapacityindex);
        Assert.Equal(new Vector3(3f, 0f, 35f), Assert.Single(hired).Transform.Position);
    }

    [Fact]
    public void AHireWhileNobodyCanBeHired_IsRefusedBeforeAnythingIsCharged()
    {
        var prefs = new RecordingPrefs();
        // 500 covers the price of 300, so lack of money cannot be the cause of the refusal.
        prefs.SetInt(SaveKeys.MainCurrency, 500);
        var (host, gm) = Store(prefs, m =>
        {
            m.NewEmployeeData = Track(300, 900);
            m.Scene.CreateObject("Spawner").AddComponent<AISpawner>(); // no employee to send
        });
        host.Step();
        prefs.Writes.Clear();

        gm.UpdateData(UpgradeDataEnum.NewEmployee);

        // An empty list proves that the check comes ahead of the charge; charging and refunding
        // would leave writes behind.
        Assert.Empty(prefs.Writes);
        Assert.Equal((500, -1), (gm.cash, gm.newemployeeindex));
        Assert.Single(host.Scene.Log.CapturedTexts(LogLevel.Error), "No employee can be hired yet: nothing was charged");
    }

    /// <summary>
    /// Columns are the kind raised, then the expected tablet, TV and phone levels. Kinds 0, 1 and 2
    /// map to those in that order; 5 and -1 match none and raise nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(2, 0, 0, 1)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(-1, 0, 0, 0)]
    public void IncreaseLevel_RaisesOnlyItsKindsModelLevel_AndAlwaysLogs(int kind, int tablet, int tv, int phone)
    {
        var (host, gm) = Store();
        // Works before the first frame, since model levels are not loaded from the prefs there.
        gm.increaseLevel(kind);
        Assert.Equal([tablet, tv, phone], [gm.GetLevelBasedOnLevel(0), gm.GetLevelBasedOnLevel(1), gm.GetLevelBasedOnLevel(2)]);
        Assert.Equal([gm.ipadModel, gm.currentModelTV, gm.phonemodel], [tablet, tv, phone]);
        // An unknown kind answers -1. The three valid kinds ask for 3 instead; 5 and -1 ask for
        // themselves.
        Assert.Equal(-1, gm.GetLevelBasedOnLevel(kind is >= 0 and <= 2 ? 3 : kind));
        // The message is logged even for a kind that raises nothing.
        Assert.Equal(1, host.Scene.Log.Count("Increase LEvel"));
    }

    [Fact]
    public void CatalogueLookups_TakeTheFirstMatch_AndAnswerNullWithoutOne()
    {
        // Two templates share kind 2, so a lookup that took the last match would return the second
        // one.
        Template first = Phone, second = ItemTemplate("Phone B", 2), bill = Bill, tablet = Tablet;
        GameManager gm = null!;
        // Order is the point of this catalogue: the first phone precedes the second, and the bill
        // precedes another cash entry. The lookups need no frame, so the host is not kept.
        Host(scene => gm = AddManager(scene, Entry(2, first), Entry(0, tablet), CashEntry(bill), Entry(2, second),
            new Item { itemCategory = ObjectTypes.cash, itemPrefab = second }));

        Assert.Same(first, gm.GetitemByType(2));
        Assert.Same(tablet, gm.GetitemByType(0));
        Assert.Null(gm.GetitemByType(1));
        Assert.Same(bill, gm.GetitemByType(ObjectTypes.cash));
        // Looking up by category ignores the kind number and returns the entry that comes first in
        // the catalogue.
        Assert.Same(first, gm.GetitemByType(ObjectTypes.collectable));
        Assert.Null(gm.GetitemByType(ObjectTypes.basket));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-45200, "-45,200")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void TheMoneyLabel_ShowsWholeNumbersWithThousandsSeparators(int value, string shown)
    {
        var (host, gm) = Store();
        host.Step();
        // The label and the saved value both follow from this assignment; no frame is stepped
        // before they are read.
        gm.cash = value;
        Assert.Equal(shown, gm.moneyTxt!.Value);
        Assert.Equal(value, host.Scene.Prefs.GetInt(SaveKeys.MainCurrency));
    }

    [Fact]
    public void PlatformServices_StartAtCreation_AndTheHideCallbackFreezesScaledTime()
    {
        var (host, gm) = Store();
        var social = host.Scene.Platform.Social;
        // No frame has run yet, so the services must have been started while the scene was being
        // built.
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.ActivateCount);
        Assert.True(host.Scene.Platform.Analytics.IsInitialized);

        var box = host.Scene.CreateObject("Crate");
        // A linear move over 1 s: at 60 frames a second the first 30 frames cover half of it.
        box.Transform.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(30);
        var halfway = box.Transform.LocalPosition;

        // Reporting false sets the time scale to 0. The host keeps stepping, but the tween gets no
        // scaled time and the crate stays at its halfway point.
        social.ReportShown(false);
        host.Step(30);
        Assert.Equal(0f, host.Scene.Time.TimeScale);
        Assert.Equal(halfway, box.Transform.LocalPosition);

        social.ReportShown(true);
        // Exactly the other half second remains, so ending at 10 shows that the 30 frozen frames
        // did not count.
        host.Step(30);
        Assert.Equal(1f, host.Scene.Time.TimeScale);
        AssertNear(new Vector3(10f, 0f, 0f), box.Transform.LocalPosition);
    }

    [Fact]
    public void ASocialServiceStartedBeforeTheManager_IsOnlyActivated()
    {
        var hides = new List<bool>();
        var host = Host(scene =>
        {
            // Must come before AddManager, so that the manager finds the service already
            // initialised.
            scene.Platform.Social.Init(null, hides.Add);
            AddManager(scene);
        });
        Assert.Equal(1, host.Scene.Platform.Social.ActivateCount);
        host.Scene.Platform.Social.ReportShown(false);
        Assert.Equal([false], hides); // the earlier hide callback is kept: the manager did not initialise again
        // The manager's own callback would have set this to 0; 1 confirms that it was not
        // registered.
        Assert.Equal(1f, host.Scene.Time.TimeScale);
    }

    [Fact]
    public void TheEmployeeLineCheck_IsScheduledOnTheFirstFrame()
    {
        var (host, gm) = Store();
        // The repeating check is looked up by method name and must not exist until the first frame
        // has run.
        Assert.False(gm.IsInvoking(nameof(GameManager.CheckForUpdatedPosition)));
        host.Step();
        Assert.True(gm.IsInvoking(nameof(GameManager.CheckForUpdatedPosition)));
    }
}
