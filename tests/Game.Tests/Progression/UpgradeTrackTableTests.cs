using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Progression;

public class UpgradeTrackTableTests
{
    private const UpgradeDataEnum Sixth = (UpgradeDataEnum)5;

    private static upgradeData[] Steps(params int[] prices) => prices.Select(p => new upgradeData { price = p, level = p / 10 }).ToArray();

    private static (HeadlessHost host, GameManager gm) Store(IPrefs prefs)
    {
        GameManager gm = null!;
        var host = Host(scene => gm = AddManager(scene), prefs);
        return (host, gm);
    }

    /// <summary>
    /// A store's table takes the place of the game's five: its own track loads and saves under its own
    /// key; a track left out loads nothing, offers nothing and sells nothing, even with its key saved.
    /// </summary>
    [Fact]
    public void AStoresTable_ReplacesTheGamesFive_ATrackLeftOutSellsNothing()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("test.sixth", 0);
        prefs.SetInt(SaveKeys.PlayerSpeedIndex, 1);
        var (host, gm) = Store(prefs);
        gm.SetTracks([UpgradeTrack.PlayerCapacity with { Steps = Steps(50) }, new UpgradeTrack(Sixth, "test.sixth") { Steps = Steps(10, 20, 30) }]);
        host.Step();
        gm.cash = 100;

        Assert.Equal((0, -1, -1), (gm.IndexOf(Sixth), gm.playerspeedindex, gm.playercapacityindex));
        Assert.Null(gm.TrackOf(UpgradeDataEnum.playerspeed));
        Assert.Null(gm.GetUpgradeDataNext(UpgradeDataEnum.playerspeed));
        gm.UpdateData(UpgradeDataEnum.playerspeed);
        Assert.Equal((100, 1), (gm.cash, prefs.GetInt(SaveKeys.PlayerSpeedIndex)));

        gm.UpdateData(Sixth);
        Assert.Equal((80, 1, 1), (gm.cash, gm.IndexOf(Sixth), prefs.GetInt("test.sixth")));
        Assert.Equal(20, gm.SpentOn(Spending.Upgrades));
        Assert.Equal(20, gm.GetUpgradeData(Sixth)!.price);
    }

    // A table in which two rows share a track or a saved key would save one track's step over the other's.
    [Theory]
    [InlineData(UpgradeDataEnum.playerspeed, "test.other")]
    [InlineData(Sixth, SaveKeys.PlayerSpeedIndex)]
    public void ATable_WithTwoRowsForOneTrackOrOneSavedKey_IsRefused_AndTheTableStaysAsItWas(UpgradeDataEnum id, string key)
    {
        var (_, gm) = Store(new MemoryPrefs());
        var before = gm.Tracks.ToArray();

        var refused = Assert.Throws<ArgumentException>(() => gm.SetTracks([UpgradeTrack.PlayerSpeed, new UpgradeTrack(id, key)]));

        Assert.Contains(key == SaveKeys.PlayerSpeedIndex ? key : id.ToString(), refused.Message);
        Assert.Equal(before, gm.Tracks);
    }
}
