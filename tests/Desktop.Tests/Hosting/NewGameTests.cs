/*
 * Exercises the session's new-game action from outside: a test starts a game session on a
 * temporary folder, lets the scene play, asks for a new game, and compares the scene, the money
 * and the save before and after. The request answers null when it went through and a sentence with
 * the reason when it did not. A successful request replaces the session's scene, so a scene held
 * from before it is the old game, and the current one has to be read from the session again.
 */
using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Hosting;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Tests.Storage;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>The pause menu's new game: the save cleared as --reset clears it, and a fresh store in the same window.</summary>
public class NewGameTests
{
    /// <summary>
    /// With no opener given, the session opens its own save in the folder; a test passes one to put
    /// another kind of save file underneath.
    /// </summary>
    private static GameSession Start(string folder, Func<Log, SavedProgress>? open = null)
    {
        var session = GameSession.Start(new Options { DataDir = folder, Quiet = true }, s => StoreScene.Build(s), new StringWriter(), new StringWriter(),
            openProgress: open);
        Assert.NotNull(session);
        return session!;
    }

    [Fact]
    public void ANewGame_ClearsTheProgressLikeReset_KeepsTheSettings_AndPlaysAFreshStore()
    {
        using var folder = new GameProcess.Folder();
        // The block closes the save before the session opens the same folder.
        using (var prefs = SqlitePrefs.Open(folder.Path))
        {
            // Two values that count as progress and one that is a setting, so the test can tell
            // what is cleared from what is kept.
            prefs.SetInt(SaveKeys.MainCurrency, 1500);
            prefs.SetInt(SaveKeys.PlayerSpeedIndex, 1);
            prefs.SetInt(SettingsKeys.MusicVolume, 30);
        }
        using var session = Start(folder.Path);
        var old = session.Scene;
        old.Step(1f / 60f);
        Assert.Equal(1500, old.Get<GameManager>()!.cash);

        Assert.Null(session.NewGame());

        var fresh = session.Scene;
        Assert.NotSame(old, fresh);
        fresh.Step(1f / 60f);
        var manager = fresh.Get<GameManager>()!;
        Assert.NotSame(old.Get<GameManager>(), manager);
        // The speed index names the last step bought, counted from 0, so -1 means that none has
        // been.
        Assert.Equal((0, -1), (manager.cash, manager.playerspeedindex));
        Assert.Equal(0.3f, fresh.Audio.MusicVolume, 4);
        // with the ledger the launch made for a save from before it: the two speed steps, and what paid
        // for them; and the time the launch was seen
        var speed = Tuning.PlayerSpeedSteps();
        // The saved index 1 stands for steps 0 and 1, so both prices count as spent. Earned is
        // then 1500 plus that sum, which leaves the 1500 in hand.
        int spent = speed[0].price + speed[1].price;
        Assert.Contains(File.ReadAllLines(session.LogPath!), l => l.Contains("New game: cleared 9 saved values") && l.Contains("MainCurrency=1500")
            && l.Contains($"stats.earned={1500 + spent}") && l.Contains($"stats.spent={spent}"));

        // Closed ahead of the using, so the file is read once the session is done with it; the
        // session is disposed a second time when the test ends.
        session.Dispose();
        var saved = StoreRun.Saved(folder.Path);
        Assert.Equal(30, saved[SettingsKeys.MusicVolume]);
        Assert.False(saved.ContainsKey(SaveKeys.PlayerSpeedIndex));
        // Money is back as 0, not missing like the speed index, because the fresh game saves it.
        Assert.Equal(0, saved[SaveKeys.MainCurrency]);
    }

    [Fact]
    public void ANewGame_OnASeededRun_PlaysAndShufflesAsTheFirstGameDid()
    {
        using var folder = new GameProcess.Folder();
        using var session = GameSession.Start(new Options { DataDir = folder.Path, Quiet = true, Seed = 7 },
            s => StoreScene.Build(s, autopilot: true), new StringWriter(), new StringWriter());
        Assert.NotNull(session);
        // Half a minute of play from a fresh save, then where everyone stands, the money, and what the
        // scene's random choices and the helpers' shelf shuffles draw next.
        string Played()
        {
            // Looked up at each call, so the second call plays the scene that the new game put in
            // place.
            var scene = session!.Scene;
            for (int i = 0; i < 1800; i++) scene.Step(1f / 60f);
            var places = scene.FindAll<CarryMode>().Select(c => $"{c.Name} {c.Transform.Position}");
            var shuffle = Enumerable.Range(0, 10).ToList();
            // Ten numbers in order, shuffled from the scene's own stream, show how far that stream
            // has got: equal orders mean equal draws so far.
            shuffle.Shuffle(ShuffleStream.Of(scene));
            return $"{scene.Get<GameManager>()!.cash} | {string.Join(" ", places)} | {scene.Random.Range(0, 1_000_000)} | {string.Join(",", shuffle)}";
        }

        var first = Played();
        // Without a customer in the store, two idle scenes could match and prove nothing.
        Assert.Contains("Customer", first);
        Assert.Null(session!.NewGame());
        Assert.Equal(first, Played());
    }

    [Fact]
    public void ANewGameTheSaveCannotTake_IsRefusedWithTheReason_AndTheGamePlaysOnUntouched()
    {
        using var folder = new GameProcess.Folder();
        var file = new MemoryFile();
        file.Disk[SaveKeys.MainCurrency] = 900;
        using var session = Start(folder.Path, log => SavedProgress.Open(file, log));
        var old = session.Scene;

        var problem = session.NewGame();

        Assert.Equal("the saved progress is not open for writing", problem);
        Assert.Same(old, session.Scene);
        Assert.Equal(900, file.Disk[SaveKeys.MainCurrency]);
        // The file and the session's own view of the progress are checked apart, since either
        // could change without the other.
        Assert.Equal(900, session.Progress.GetInt(SaveKeys.MainCurrency));
    }
}
