using GizmoDepot.Engine.Platform;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Hosting;

public class LastSeenTests
{
    /// <summary>
    /// The time last seen is the wall clock's when the game ends: at the end of a headless run, and
    /// when the session closes (the window's way out, a signal's, the pause menu's Quit), though the
    /// half-minute save is not due.
    /// </summary>
    [Fact]
    public void TheTimeLastSeen_IsSavedWhenTheGameEnds()
    {
        using var folder = new GameProcess.Folder();
        int OnFile() => new SqlitePrefsFile(folder.Path).ReadWithoutWriting()[SaveKeys.LastSeen];
        using (var run = StoreRun.Start(folder.Path).Play(5))
        {
            var clock = (ManualWallClock)run.Scene.Platform.Clock;
            Assert.Equal(StoreRun.FixedNow, OnFile());
            clock.Advance(7);
            run.Play(1);
            Assert.Equal(StoreRun.FixedNow + 7, OnFile());
            clock.Advance(5);
        }
        Assert.Equal(StoreRun.FixedNow + 12, OnFile());
    }
}
