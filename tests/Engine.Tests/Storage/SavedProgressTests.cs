using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using static GizmoDepot.Engine.Tests.Storage.FaultyFile;

namespace GizmoDepot.Engine.Tests.Storage;

/// <summary>
/// The game's values against a store that fails: what the game plays with, what the disk keeps, and
/// what the player is told. A manual clock steps the retries.
/// </summary>
public class SavedProgressTests
{
    private double _now;
    private readonly Log _log = new();

    /// <summary>
    /// Capture starts before any store is opened, so errors at launch are caught as well. xUnit
    /// builds a new instance for each test, which gives each its own clock and log.
    /// </summary>
    public SavedProgressTests() => _log.StartCapture();

    private SavedProgress Open(IPrefsFile file) => SavedProgress.Open(file, _log, () => _now);

    /// <summary>
    /// Holds one value that play changes and one that it leaves alone, so a test can see whether
    /// untouched values survive.
    /// </summary>
    private static MemoryFile SavedGame(int money = 1500)
    {
        var file = new MemoryFile();
        file.Disk["MainCurrency"] = money;
        file.Disk["playerspeedindex"] = 2;
        return file;
    }

    /// <summary>A minute of play: money changes every second and the host ticks at 60 frames a second.</summary>
    private void Play(SavedProgress progress, int seconds, ref int money, int perSecond = 10)
    {
        for (int s = 0; s < seconds; s++)
        {
            money += perSecond;
            progress.SetInt("MainCurrency", money);
            for (int f = 0; f < 60; f++)
            {
                // The clock moves before the tick, so Tick sees the new time. One second is a
                // single SetInt followed by 60 ticks.
                _now += 1.0 / 60;
                progress.Tick();
            }
        }
    }

    /// <summary>
    /// Filtered anew at each read, so it includes lines logged since the last look.
    /// </summary>
    private string[] Errors => _log.CapturedTexts(LogLevel.Error).ToArray();

    public static readonly TheoryData<string, string> Faults = new()
    {
        { "disk full", "progress cannot be saved: the disk is full" },
        { "read-only", "progress cannot be saved: the save is read-only" },
        { "I/O error", "progress cannot be saved: the disk reports an error" },
        { "locked", "progress cannot be saved: another program is using the save" },
    };

    /// <summary>
    /// Called from inside the plan, so a new exception is made for each failure.
    /// </summary>
    private static Exception Fault(string kind) => kind switch
    {
        "disk full" => DiskFull(),
        "read-only" => ReadOnly(),
        "I/O error" => IoError(),
        _ => Locked(),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void WhenEveryWriteFails_TheGamePlaysOnWithItsOwnValues_TheDiskKeepsItsOld_AndThePlayerIsToldOnce(string kind, string headline)
    {
        var disk = SavedGame();
        var file = new FaultyFile(disk, op => op == Operation.Write ? Fault(kind) : null);
        int money = 1500;
        using (var progress = Open(file))
        {
            Assert.Equal(1500, progress.GetInt("MainCurrency"));
            Play(progress, 120, ref money);

            // 120 seconds at 10 each on top of 1500.
            Assert.Equal(2700, progress.GetInt("MainCurrency"));
            // The default of −1 would give a lost key away.
            Assert.Equal(2, progress.GetInt("playerspeedindex", -1));
            Assert.StartsWith(headline + ".", progress.Notice);
            // Counts keys and not calls: 120 changes to the same key are one unsaved change.
            Assert.Equal(1, progress.UnsavedCount);
            // Retried every couple of seconds, not once per frame.
            Assert.InRange(file.Writes, 60 - 2, 120 + 2);
            // Compares the text before the bracketed detail. One line must cover all the failed
            // attempts.
            Assert.Equal([headline], Errors.Select(e => e[..e.IndexOf(" (", StringComparison.Ordinal)]));
        }
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1500, ["playerspeedindex"] = 2 }, disk.Disk);
        // The second error comes from closing, which reports what was left unsaved.
        Assert.Equal(2, Errors.Length);
        Assert.Contains("1 change to the saved progress could not be written", Errors[1]);
    }

    [Fact]
    public void WritesThatFailAndThenRecover_ReachTheDiskWhole_AndTheNoticeGoes()
    {
        var disk = SavedGame();
        bool full = true;
        var file = new FaultyFile(disk, op => op == Operation.Write && full ? DiskFull() : null);
        using var progress = Open(file);
        int money = 1500;
        Play(progress, 30, ref money);
        progress.SetInt("playerspeedindex", 3);
        progress.SetInt("Unlock_Shelf2", 1);
        Assert.Equal(1500, disk.Disk["MainCurrency"]);
        Assert.NotNull(progress.Notice);

        full = false;
        _now += SavedProgress.RetrySeconds;
        progress.Tick();

        Assert.Null(progress.Notice);
        Assert.Equal(0, progress.UnsavedCount);
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1800, ["playerspeedindex"] = 3, ["Unlock_Shelf2"] = 1 }, disk.Disk);
        Assert.Single(Errors);
        Assert.Single(_log.CapturedTexts(LogLevel.Debug), t => t.StartsWith("progress is saved again", StringComparison.Ordinal));

        // And from then on every frame's changes are written at its end again.
        progress.SetInt("MainCurrency", 1810);
        Assert.Equal(1800, disk.Disk["MainCurrency"]);
        progress.CommitFrame();
        Assert.Equal(1810, disk.Disk["MainCurrency"]);
    }

    [Fact]
    public void AStoreThatCannotBeOpenedForWriting_IsPlayedFromWhatCanBeRead_AndSavedWholeOnceItOpens()
    {
        var disk = SavedGame();
        bool readOnly = true;
        // The pattern covers both kinds of open before readOnly is applied. Reading without
        // writing is not refused, which is how the game still gets its values.
        var file = new FaultyFile(disk, op => op is Operation.Open or Operation.Reopen && readOnly ? ReadOnly() : null);
        using var progress = Open(file);

        Assert.Equal(1500, progress.GetInt("MainCurrency"));
        Assert.Equal(StoreFault.ReadOnly, progress.Fault);
        int money = 1500;
        Play(progress, 10, ref money);
        Assert.Equal(1500, disk.Disk["MainCurrency"]);

        disk.Disk.Remove("playerspeedindex"); // whatever the file lost meanwhile, the game still has it
        readOnly = false;
        _now += SavedProgress.RetrySeconds;
        progress.Tick();

        Assert.Equal(StoreFault.None, progress.Fault);
        // The untouched speed index is back on disk, so the first save after a late open writes
        // all the values held and not just the changed ones.
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1600, ["playerspeedindex"] = 2 }, disk.Disk);
    }

    [Fact]
    public void AStoreThatCannotBeReadAtLaunch_IsNeverWritten_AndTheGameStartsNewInMemory()
    {
        var disk = SavedGame();
        bool broken = true;
        // Writes are left working on purpose: if the count of writes stays 0, SavedProgress held
        // them back itself.
        var file = new FaultyFile(disk, op => broken && op != Operation.Write ? IoError() : null);
        using (var progress = Open(file))
        {
            Assert.Equal(0, progress.GetInt("MainCurrency"));
            Assert.Equal(StoreFault.Unreadable, progress.Fault);
            Assert.False(progress.MayWrite);
            Assert.StartsWith("progress cannot be loaded: the save cannot be read.", progress.Notice);

            broken = false; // even once the file answers again, what it holds was never seen: it stays
            int money = 0;
            Play(progress, 30, ref money);
            Assert.Equal(300, progress.GetInt("MainCurrency"));
        }
        // Checked after closing, so a last write on the way out would be noticed too.
        Assert.Equal(0, file.Writes);
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1500, ["playerspeedindex"] = 2 }, disk.Disk);
        Assert.Single(Errors);
    }

    [Fact]
    public void AFaultThatComesAndGoes_IsLoggedAtMostOnceAMinute_NeverOncePerWrite()
    {
        var disk = SavedGame();
        int calls = 0;
        // The counter moves only on writes, because && stops early for other operations. Calls 0,
        // 3, 6 and so on fail, retries included.
        var file = new FaultyFile(disk, op => op == Operation.Write && calls++ % 3 == 0 ? DiskFull() : null);
        int money = 1500;
        using (var progress = Open(file))
        {
            Play(progress, 600, ref money);
            // Makes sure there were plenty of failures, or the limits on log lines below would
            // prove little.
            Assert.True(file.FailedWrites > 100, $"{file.FailedWrites} failed writes");
            // Ten minutes: at most one "cannot be saved" and one "saved again" line a minute.
            Assert.InRange(Errors.Length, 1, 10);
            Assert.InRange(_log.CapturedTexts(LogLevel.Debug).Count(), 1, 10);
        }
        Assert.Equal(money, disk.Disk["MainCurrency"]);
    }

    [Fact]
    public void AtTheEnd_WhatCanStillBeSavedIsSaved()
    {
        var disk = SavedGame();
        int failures = 2;
        var file = new FaultyFile(disk, op => op == Operation.Write && failures-- > 0 ? IoError() : null);
        using (var progress = Open(file))
        {
            progress.SetInt("MainCurrency", 1600);
            progress.CommitFrame(); // fails; the retry is not due before the game ends, whose first try fails too
        }
        Assert.Equal(1600, disk.Disk["MainCurrency"]);
        Assert.Single(Errors);
    }
}

/// <summary>What one frame changes reaches the file in one commit, or not at all, and a failed commit is kept whole.</summary>
public class SavedProgressFrameTests
{
    private double _now;
    private readonly Log _log = new();

    public SavedProgressFrameTests() => _log.StartCapture();

    private static MemoryFile SavedGame()
    {
        var file = new MemoryFile();
        file.Disk["MainCurrency"] = 1500;
        return file;
    }

    [Fact]
    public void AFramesChanges_ReachTheDiskTogether_AtTheFramesEnd_AndAFailedFrameIsRetriedWholeWithTheNext()
    {
        var disk = SavedGame();
        int failures = 1;
        var file = new FaultyFile(disk, op => op == Operation.Write && failures-- > 0 ? DiskFull() : null);
        using var progress = SavedProgress.Open(file, _log, () => _now);

        // A purchase: the money and what it bought, in one frame.
        progress.SetInt("MainCurrency", 1400);
        progress.SetInt("unlock.tv-area", 1);
        Assert.Equal(0, file.Writes);
        progress.CommitFrame();
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1500 }, disk.Disk);

        // The next frame's change waits with it until the retry is due, then both go in one commit.
        _now += 1.0 / 60;
        progress.SetInt("playerspeedindex", 0);
        progress.CommitFrame();
        Assert.Equal(1, file.Writes);
        _now += SavedProgress.RetrySeconds;
        progress.CommitFrame();
        Assert.Equal(2, file.Writes);
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1400, ["unlock.tv-area"] = 1, ["playerspeedindex"] = 0 }, disk.Disk);

        // A frame that changes nothing (or sets a value to what it is) writes nothing.
        progress.SetInt("MainCurrency", 1400);
        progress.CommitFrame();
        Assert.Equal(2, file.Writes);
    }

    // Whether the store takes the last save once it is opened again, and what the game says at the end.
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "1 change to the saved progress could not be written (progress cannot be saved: the disk is full): MainCurrency=1600;")]
    public void AtExit_AChangeTheStoreDoesNotTake_IsTriedOnceMoreAfterItIsOpenedAgain(bool takenAfterReopening, string? said)
    {
        var disk = SavedGame();
        bool full = true;
        var file = new FaultyFile(disk, op =>
        {
            if (op == Operation.Reopen && takenAfterReopening) full = false;
            return op == Operation.Write && full ? DiskFull() : null;
        });
        using (var progress = SavedProgress.Open(file, _log, () => _now))
        {
            progress.SetInt("MainCurrency", 1600);
            progress.CommitFrame();
        }
        Assert.Equal(takenAfterReopening ? 1600 : 1500, disk.Disk["MainCurrency"]);
        var errors = _log.CapturedTexts(LogLevel.Error).ToArray();
        if (said == null) Assert.Single(errors);
        else Assert.Contains(errors, e => e.StartsWith(said, StringComparison.Ordinal));
    }
}
