using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Tests.Storage;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>
/// The machine failing under the store while it plays: a disk that fills up, a save that is
/// read-only, a second copy on the same save, a save edited by hand. Each test checks what the player
/// keeps, in the game and on disk.
/// </summary>
public class SaveFaultTests
{
    private static string Headline(string line) => line.Split(" (")[0];

    [Fact]
    public void ADiskThatFillsUpDuringPlay_NeverPaysTheSameCashTwice_AndSavesAllOfItOnceThereIsSpace()
    {
        int expected = StoreRun.MoneyWithoutFaults(60 + 300 + 60);
        using var disk = SmallDisk.Mount(2048);
        int onDiskWhenFull;
        using (var run = StoreRun.Start(disk.Path).Play(60))
        {
            onDiskWhenFull = run.Money;
            int collected = run.Scene.Log.Count("CASH TRUE");
            disk.Fill();
            run.Play(300);
            // The money itself may be lower by now: the autopilot spends what it collects.
            Assert.True(run.Scene.Log.Count("CASH TRUE") > collected, "cash was collected while the disk was full");
            Assert.Equal(onDiskWhenFull, new SqlitePrefsFile(disk.Path).ReadWithoutWriting()[SaveKeys.MainCurrency]);
            Assert.Equal(["progress cannot be saved: the disk is full"], run.Errors.Select(Headline));
            Assert.Contains(run.Session.Notices, n => n.StartsWith("progress cannot be saved: the disk is full.", StringComparison.Ordinal));

            disk.Free();
            run.Play(60);
            Assert.Equal(expected, run.Money);
            Assert.DoesNotContain(run.Session.Notices, n => n.Contains("cannot be saved", StringComparison.Ordinal));
            Assert.Single(run.Errors);
        }
        Assert.Equal(expected, StoreRun.Saved(disk.Path)[SaveKeys.MainCurrency]);
    }

    [Fact]
    public void ADiskFullAtLaunch_PlaysTheSave_EndsNormally_AndTheNextLaunchFindsTheSaveWhole()
    {
        using var disk = SmallDisk.Mount(512);
        using (var prefs = SqlitePrefs.Open(disk.Path))
        {
            prefs.SetInt(SaveKeys.MainCurrency, 1500);
            prefs.SetInt(SaveKeys.PlayerSpeedIndex, 1);
        }
        var saved = File.ReadAllBytes(disk.File(SqlitePrefs.FileName));
        disk.Fill();

        var (exit, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "5", "--data-dir", disk.Path, "--quiet"]);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        // What could not be saved is named: here the ledger the launch made for a save from before it.
        Assert.Contains("money 1,500, progress cannot be saved: the disk is full (not saved: stats.", stdout);
        Assert.Equal(saved, File.ReadAllBytes(disk.File(SqlitePrefs.FileName)));
        Assert.DoesNotContain(disk.Files(), f => f.Contains("damaged", StringComparison.Ordinal));

        disk.Free();
        (exit, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", disk.Path, "--quiet"]);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains("0 error lines, money 1,500, progress saved,", stdout);
        Assert.Equal(1, StoreRun.Saved(disk.Path)[SaveKeys.PlayerSpeedIndex]);
    }

    // How the save is made unusable for the player, the money the game plays with, and the line it says once.
    public static readonly TheoryData<string, string, string> ReadOnlySaves = new()
    {
        { "read-only folder", "20", "progress cannot be saved: the save is read-only" },
        { "read-only file", "20", "progress cannot be saved: the save is read-only" },
        { "unreadable file", "0", "progress cannot be loaded: the save cannot be read" },
    };

    [Theory]
    [MemberData(nameof(ReadOnlySaves))]
    public void ASaveThePlayerMayNotWrite_IsPlayedWithoutErrors_AndLeftAsItWas(string how, string money, string headline)
    {
        GameProcess.SkipUnlessPlayerPermissionsApply();
        using var folder = new GameProcess.Folder();
        var data = Path.Combine(folder.Path, "data");
        var (exit, _, stderr) = GameProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", data, "--quiet"], asPlayer: true);
        Assert.True(exit == 0, stderr);
        // Too little to buy anything, even with the starting pile's 60: the money stays what it was.
        const int loaded = 20;
        Assert.True(loaded + 60 < StoreDefinition.Standard.Spots.Min(s => s.Price));
        using (var prefs = SqlitePrefs.Open(data)) prefs.SetInt(SaveKeys.MainCurrency, loaded);
        GameProcess.Chmod(Path.Combine(data, SqlitePrefs.FileName), "rw-rw-rw-");
        var saved = File.ReadAllBytes(Path.Combine(data, SqlitePrefs.FileName));
        var (file, dir) = how switch
        {
            "read-only folder" => ("rw-rw-rw-", "r-xr-xr-x"),
            "read-only file" => ("r--r--r--", "rwxrwxrwx"),
            _ => ("---------", "rwxrwxrwx"),
        };
        GameProcess.Chmod(Path.Combine(data, SqlitePrefs.FileName), file);
        GameProcess.Chmod(data, dir);
        try
        {
            string stdout;
            (exit, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "20", "--autoplay", "--data-dir", data], asPlayer: true);
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(stderr.Split('\n'), l => l.StartsWith($"[error] {headline} (", StringComparison.Ordinal));
            Assert.DoesNotContain("[error]", stdout);
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
            // Twenty seconds of the autopilot, led by the guide, stock the first shelf and serve at the
            // checkout but pick up no cash yet (the guide shows the starting pile after the checkout's
            // cash): the money is what was loaded, when it could be read.
            Assert.Contains($"money {money}, {headline}", string.Join("\n", lines));

            // A new game cannot be started on it either: that is said, and nothing is cleared.
            (exit, stdout, stderr) = GameProcess.Run(["--reset", "--headless", "--seconds", "0.1", "--data-dir", data, "--quiet"], asPlayer: true);
            Assert.Equal(1, exit);
            Assert.Contains($"gizmo-depot: cannot reset: {headline}", stderr);
        }
        finally
        {
            GameProcess.Chmod(data, "rwxrwxrwx");
            GameProcess.Chmod(Path.Combine(data, SqlitePrefs.FileName), "rw-rw-rw-");
        }
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, SqlitePrefs.FileName)));
        Assert.Equal(loaded, StoreRun.Saved(data)[SaveKeys.MainCurrency]);
    }

    [Fact]
    public void ASecondCopyOnTheSameSave_SaysSoAndExits_AndTheFirstKeepsAllItEarns()
    {
        using var folder = new GameProcess.Folder();
        int earned;
        using (var run = StoreRun.Start(folder.Path).Play(200))
        {
            // Said once, on the error output, however much the console is told.
            int exit;
            string stdout, stderr;
            foreach (var console in new[] { "--quiet", "--verbose", "--seed=1" })
            {
                (exit, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "60", "--autoplay", "--data-dir", folder.Path, console]);
                Assert.Equal(1, exit);
                Assert.DoesNotContain("another copy", stdout);
                Assert.Single(stderr.Split('\n'), l => l.Contains("another copy of the game is already playing the save in " + folder.Path));
            }
            (exit, stdout, stderr) = GameProcess.Run(["--reset", "--headless", "--seconds", "1", "--data-dir", folder.Path, "--quiet"]);
            Assert.Equal(1, exit);
            Assert.DoesNotContain("New game", stdout);
            if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
            {
                // In a window the save is opened while the window is being made: that window is
                // closed again unseen, and no frame is drawn.
                (exit, stdout, stderr) = GameProcess.Run(["--frames", "5", "--data-dir", folder.Path, "--verbose"]);
                Assert.Equal(1, exit);
                Assert.Single(stderr.Split('\n'), l => l.Contains("another copy of the game is already playing the save in " + folder.Path));
                Assert.DoesNotContain("First frame on screen", stdout);
            }

            run.Play(200);
            Assert.Empty(run.Errors);
            earned = run.Money;
        }
        Assert.True(earned > 0);
        Assert.Equal(earned, StoreRun.Saved(folder.Path)[SaveKeys.MainCurrency]);
        // Once the first copy has ended, the save is free again.
        var (again, _, err) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", folder.Path, "--quiet"]);
        Assert.True(again == 0, err);
    }

    // A value written into the save by hand, what the game plays with, and what it says about it.
    public static readonly TheoryData<string, string, string, int, string> HandEdited = new()
    {
        { SaveKeys.MainCurrency, "-50", "cash", 0, "Saved MainCurrency -50 is below 0: it loads as 0" },
        { SaveKeys.MainCurrency, "'lots'", "cash", 0, "saved value MainCurrency = 'lots' is text, not a whole number" },
        { SaveKeys.SecondaryCurrency, "-3", "stars", 0, "Saved secondaryCurrentcy -3 is below 0: it loads as 0" },
        { SaveKeys.PlayerSpeedIndex, "99", "speed step", Tuning.PlayerSpeedSteps().Length - 1, $"Saved playerspeedindex 99 lies outside its track (-1 to {Tuning.PlayerSpeedSteps().Length - 1})" },
        { SaveKeys.PlayerCapacityIndex, "-7", "capacity step", -1, "Saved playercapacityindex -7 lies outside its track" },
        // Books that do not balance: the money is played as saved, and that is said once.
        { SaveKeys.Earned, "500", "cash", 0, "The saved progress does not add up (the ledger does not balance: money 0, but earned 500 − spent 0 = 500 (off by -500)); the game plays on with the money as saved" },
        // As many come back as were paid for (none here), not as many as the count says.
        { SaveKeys.HelperAICount, "1000000", "employees back", 0, "Saved helperaicount 1000000 does not match the 0 hires paid for (newemployeeindex -1): 0 come back" },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void ASaveEditedByHand_LoadsWithinWhatTheGameHas_AndSaysSoOnce(string key, string sqlValue, string what, int expected, string said)
    {
        using var folder = new GameProcess.Folder();
        SqlitePrefs.Open(folder.Path).Dispose();
        Exec(folder.Path, $"INSERT INTO prefs VALUES ('{key}', {sqlValue})");
        // The starting pile was picked up in an earlier run, so the money is only what was loaded.
        Exec(folder.Path, $"INSERT INTO prefs VALUES ('{StoreLayout.StartingCashName}', 1)");

        using var run = StoreRun.Start(folder.Path).Play(2);
        var gm = run.Manager;
        int got = what switch
        {
            "cash" => gm.cash,
            "stars" => gm.starValue,
            "speed step" => gm.playerspeedindex,
            "capacity step" => gm.playercapacityindex,
            _ => run.Scene.FindAll<NPCAI_Helper>().Count,
        };
        Assert.Equal(expected, got);
        Assert.Single(run.Errors, e => e.Contains(said, StringComparison.OrdinalIgnoreCase));
        run.Play(10);
        Assert.Single(run.Errors, e => e.Contains(said, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void MoneyAtTheTopOfTheRange_StaysThereWhenCashIsCollected_NeverWrapsToADebt()
    {
        using var folder = new GameProcess.Folder();
        using (var prefs = SqlitePrefs.Open(folder.Path)) prefs.SetInt(SaveKeys.MainCurrency, int.MaxValue - 10);
        using (var run = StoreRun.Start(folder.Path))
        {
            // It only earns here: what it spent would take the money off the top.
            run.Scene.FindFirst<Autopilot>()!.Shops = false;
            run.Play(420);
            Assert.True(run.Scene.Log.Count("CASH TRUE") > 0, "the autopilot collected cash");
            Assert.Equal(int.MaxValue, run.Money);
            Assert.Equal("2,147,483,647", run.Manager.moneyTxt!.Value);
        }
        Assert.Equal(int.MaxValue, StoreRun.Saved(folder.Path)[SaveKeys.MainCurrency]);
    }

    private static void Exec(string folder, string sql)
    {
        using var raw = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePrefs.FileName)};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
