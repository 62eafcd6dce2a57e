/*
 * Runs the saved progress against real SQLite files, most tests going through SavedProgress over a
 * SqlitePrefsFile and some calling SqlitePrefs, StoreFaults or DataFolderLock directly. The usual
 * path is to write a save, close it, bring on a fault, open the game's view of it, change values,
 * then lift the fault and compare memory, disk and log. Time moves only when a test adds to the
 * shared clock, so a retry falls due exactly where the test says. The tests that mount a small
 * disk are skipped where mounting is not permitted; the others use an ordinary temporary folder.
 */
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Engine.Tests.Storage;

/// <summary>
/// The real store file on a real small disk: full while playing, full at launch, read-only, and
/// with rubbish beside it. What the player keeps is read back from the disk each time.
/// </summary>
public class SqlitePrefsFaultTests
{
    /// <summary>
    /// Seconds, starting at 0. xUnit builds a new instance of the class for each test case, so
    /// neither the clock nor the captured log carries over from one to the next.
    /// </summary>
    private double _now;
    private readonly Log _log = new();

    /// <summary>
    /// Capture has to be on before a store is opened, because several tests count errors that are
    /// logged during the opening itself.
    /// </summary>
    public SqlitePrefsFaultTests() => _log.StartCapture();

    /// <summary>
    /// The lambda reads the field at each call, so moving the clock after opening is seen by the
    /// open progress. The file and the progress share one log, so Errors counts what either of them
    /// reports.
    /// </summary>
    private SavedProgress Open(string folder) => SavedProgress.Open(new SqlitePrefsFile(folder, _log), _log, () => _now);

    private static void Save(string folder, params (string key, int value)[] values)
    {
        // Disposed before the method returns: a store left open keeps its lock, and the test's own
        // opening would then meet that instead of the fault it sets up.
        using var prefs = SqlitePrefs.Open(folder);
        foreach (var (key, value) in values) prefs.SetInt(key, value);
    }

    /// <summary>What the disk holds now, read from a copy so that a store still open keeps its lock.</summary>
    private static IReadOnlyDictionary<string, int> OnDisk(string folder) => SqlitePrefs.ReadSnapshot(Path.Combine(folder, SqlitePrefs.FileName), null);

    private string[] Errors => _log.CapturedTexts(LogLevel.Error).ToArray();

    [Fact]
    public void ADiskThatFillsUpDuringPlay_KeepsTheLastSavedMoney_AndTakesTheRestOnceThereIsSpace()
    {
        using var disk = SmallDisk.Mount(512);
        Save(disk.Path, ("MainCurrency", 100));
        using (var progress = Open(disk.Path))
        {
            progress.SetInt("MainCurrency", 150);
            progress.CommitFrame();
            disk.Fill();
            // Twenty-five frames fail to reach the disk while the clock stands still, so no retry
            // falls due among them. They must neither lose the newest value in memory nor add
            // further errors to the log.
            for (int money = 160; money <= 400; money += 10)
            {
                progress.SetInt("MainCurrency", money);
                progress.CommitFrame();
            }
            progress.SetInt("playerspeedindex", 1);
            progress.CommitFrame();

            Assert.Equal(400, progress.GetInt("MainCurrency"));
            Assert.Equal(StoreFault.DiskFull, progress.Fault);
            // The speed index is missing here as well as the money being old: a change made after
            // the failure waits along with the earlier ones.
            Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 150 }, OnDisk(disk.Path));

            disk.Free();
            _now += SavedProgress.RetrySeconds;
            progress.Tick();
            Assert.Equal(StoreFault.None, progress.Fault);
            Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 400, ["playerspeedindex"] = 1 }, OnDisk(disk.Path));
        }
        // Checked after the block has closed the progress, so it also shows that closing added no
        // second error. The text before " (" is the headline; what follows is the detail of the
        // particular failure.
        Assert.Equal("progress cannot be saved: the disk is full", Assert.Single(Errors).Split(" (")[0]);
        using var relaunched = SqlitePrefs.Open(disk.Path);
        Assert.Equal(400, relaunched.GetInt("MainCurrency"));
    }

    [Fact]
    public void ADiskFullAtLaunch_LoadsTheSave_MovesNothingAside_AndTheNextLaunchFindsItWhole()
    {
        using var disk = SmallDisk.Mount(512);
        Save(disk.Path, ("MainCurrency", 1500), ("playerspeedindex", 2));
        var saved = File.ReadAllBytes(disk.File("prefs.db"));
        disk.Fill();

        using (var progress = Open(disk.Path))
        {
            Assert.Equal(1500, progress.GetInt("MainCurrency"));
            Assert.Equal(2, progress.GetInt("playerspeedindex", -1));
            Assert.Null(progress.RecoveryMessage);
            progress.SetInt("MainCurrency", 1650);
            progress.CommitFrame();
            Assert.Equal(StoreFault.DiskFull, progress.Fault);
            Assert.Equal(1650, progress.GetInt("MainCurrency"));
        }

        Assert.DoesNotContain(disk.Files(), f => f.Contains("damaged", StringComparison.Ordinal));
        // The disk is still full when the progress closes, so 1650 is lost and the main file must
        // be byte for byte what it was before launch. Space is freed only afterwards, which is why
        // the relaunch finds 1500.
        Assert.Equal(saved, File.ReadAllBytes(disk.File("prefs.db")));
        disk.Free();
        using var relaunched = SqlitePrefs.Open(disk.Path, _log);
        Assert.Null(relaunched.RecoveryMessage);
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1500, ["playerspeedindex"] = 2 }, relaunched.ReadAll());
    }

    [Fact]
    public void AReadOnlyFileSystem_IsPlayedFromTheSave_AndSavedToOnceItIsWritableAgain()
    {
        using var disk = SmallDisk.Mount(512);
        Save(disk.Path, ("MainCurrency", 1500));
        disk.ReadOnly(true);
        try
        {
            using var progress = Open(disk.Path);
            Assert.Equal(1500, progress.GetInt("MainCurrency"));
            Assert.Equal(StoreFault.ReadOnly, progress.Fault);
            progress.SetInt("MainCurrency", 1700);
            // This retry falls due while the file system is still read-only, so it fails and the
            // disk keeps 1500. Only the second step of the clock, after the remount, can save
            // 1700.
            _now += SavedProgress.RetrySeconds;
            progress.Tick();
            Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1500 }, OnDisk(disk.Path));

            disk.ReadOnly(false);
            _now += SavedProgress.RetrySeconds;
            progress.Tick();
            Assert.Equal(StoreFault.None, progress.Fault);
            Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1700 }, OnDisk(disk.Path));
        }
        finally
        {
            // Also reached when an assertion fails halfway, so the disk is writable again whatever
            // happened. After a good run the remount changes nothing.
            disk.ReadOnly(false);
        }
        Assert.Equal("progress cannot be saved: the save is read-only", Assert.Single(Errors).Split(" (")[0]);
    }

    [Fact]
    public void ASaveAnotherProgramHoldsLocked_IsPlayedFromWhatItHolds_AndSavedOnceItIsLetGo()
    {
        using var folder = new TempFolder();
        Save(folder.Path, ("MainCurrency", 1500));
        // Without pooling, Dispose really closes the file and drops the lock; a pooled connection
        // could stay open behind it.
        var other = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // The store uses a write-ahead log, where BEGIN EXCLUSIVE alone still lets others
            // read. The exclusive locking mode shuts out readers too, so the launch meets a file
            // it cannot simply open.
            hold.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
        }
        try
        {
            using var progress = Open(folder.Path);
            Assert.Equal(1500, progress.GetInt("MainCurrency"));
            Assert.Equal(StoreFault.Locked, progress.Fault);
            progress.SetInt("MainCurrency", 1550);
            Assert.Equal(1550, progress.GetInt("MainCurrency"));

            // Letting go is part of the test; the second Dispose in the finally block does nothing
            // then, and matters only if an assertion failed earlier.
            other.Dispose();
            _now += SavedProgress.RetrySeconds;
            progress.Tick();
            Assert.Equal(StoreFault.None, progress.Fault);
            Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 1550 }, OnDisk(folder.Path));
        }
        finally
        {
            other.Dispose();
        }
        Assert.Equal("progress cannot be saved: another program is using the save", Assert.Single(Errors).Split(" (")[0]);
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void ARubbishWalBesideASoundStore_IsKeptAside_AndTheStoreLoadsFromItsMainFile()
    {
        using var folder = new TempFolder();
        Save(folder.Path, ("MainCurrency", 1500));
        var rubbish = new byte[600];
        // The fixed seed gives the same bytes on every run, and the fixed clock below makes the
        // name of the file kept aside predictable.
        new Random(7).NextBytes(rubbish);
        File.WriteAllBytes(folder.File("prefs.db-wal"), rubbish);

        using var prefs = SqlitePrefs.Open(folder.Path, _log, () => new DateTime(2025, 3, 14, 12, 0, 5));
        Assert.Equal(1500, prefs.GetInt("MainCurrency"));
        var aside = folder.File("prefs.db-wal.damaged-20250314-120005");
        Assert.Equal(rubbish, File.ReadAllBytes(aside));
        Assert.Contains(aside, prefs.RecoveryMessage);
        Assert.Contains(aside, Assert.Single(Errors));
    }

    [Fact]
    public void AWalWrittenBySqlite_HasASoundHeader()
    {
        using var folder = new TempFolder();
        using var prefs = SqlitePrefs.Open(folder.Path);
        prefs.SetInt("MainCurrency", 5);
        var header = new byte[32];
        // Read while the store is open, since SQLite normally removes the log when the last
        // connection closes. Sharing must allow writing because the store still holds the file.
        using (var wal = new FileStream(folder.File("prefs.db-wal"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            Assert.Equal(32, wal.Read(header));
        Assert.True(SqlitePrefs.IsWalHeader(header));
        // Byte 25 lies in the header's stored checksum, so one flipped bit leaves the other fields
        // intact and only the checksum comparison can reject it.
        header[25] ^= 1;
        Assert.False(SqlitePrefs.IsWalHeader(header));
    }

    [Fact]
    public void ValuesOfTheWrongType_AreReportedOnceAtLaunch_AndReadAsAbsentUntilTheGameSavesThem()
    {
        using var folder = new TempFolder();
        Save(folder.Path, ("playerspeedindex", 2));
        // Written by raw SQL because SetInt takes only an int and so could not produce these rows.
        RawSql.Exec(folder.File("prefs.db"),
            "INSERT INTO prefs VALUES ('MainCurrency', 'lots')",
            "INSERT INTO prefs VALUES ('tutStep', 2.5)",
            "INSERT INTO prefs VALUES ('helperaicount', 1099511627776)");

        using (var progress = Open(folder.Path))
        {
            Assert.Equal(0, progress.GetInt("MainCurrency"));
            Assert.Equal(-1, progress.GetInt("tutStep", -1));
            // The exception to reading as absent: a whole number too large for an int is clamped.
            // 1099511627776 is 2 to the 40th, so the game gets 2147483647.
            Assert.Equal(int.MaxValue, progress.GetInt("helperaicount"));
            Assert.Equal(2, progress.GetInt("playerspeedindex"));
            // Reading the bad value again must not report it again: the count stays at three, one
            // for each bad row.
            for (int i = 0; i < 5; i++) progress.GetInt("MainCurrency");
            Assert.Equal(3, Errors.Length);
            Assert.Contains(Errors, e => e.Contains("MainCurrency = 'lots' is text", StringComparison.Ordinal));
            Assert.Contains(Errors, e => e.Contains("tutStep = 2.5 is not a whole number", StringComparison.Ordinal));
            Assert.Contains(Errors, e => e.Contains("helperaicount = 1099511627776 is beyond", StringComparison.Ordinal));
            progress.SetInt("MainCurrency", 40);
        }
        using var relaunched = SqlitePrefs.Open(folder.Path);
        Assert.Equal(40, relaunched.GetInt("MainCurrency"));
        // The game never saved this key, so it still reads as absent after a relaunch, whereas
        // saving MainCurrency replaced its text with 40.
        Assert.Equal(-1, relaunched.GetInt("tutStep", -1));
    }

    /// <summary>
    /// Each row gives a label, whether the failure proves damage, and the fault reported. Damaged
    /// content and a plain I/O error both map to IoError, so the fault alone cannot tell them apart
    /// and IsDamage has to be asked.
    /// </summary>
    public static readonly TheoryData<string, bool, StoreFault> Failures = new()
    {
        { "full", false, StoreFault.DiskFull },
        { "i/o", false, StoreFault.IoError },
        { "shm size", false, StoreFault.IoError },
        { "read-only", false, StoreFault.ReadOnly },
        { "cannot open", false, StoreFault.ReadOnly },
        { "busy", false, StoreFault.Locked },
        { "no space (file)", false, StoreFault.DiskFull },
        { "read-only file system", false, StoreFault.ReadOnly },
        { "permission", false, StoreFault.ReadOnly },
        { "corrupt", true, StoreFault.IoError },
        { "not a database", true, StoreFault.IoError },
        { "our own check", true, StoreFault.IoError },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void OnlyContentProvenDamaged_CountsAsDamage(string failure, bool damage, StoreFault fault)
    {
        // The labels must match the rows above exactly, since an unknown one falls through to the
        // InvalidDataException case. Where a third number is given it is SQLite's extended code,
        // whose low byte is the primary one: 4874 is 19 * 256 + 10, and 1544 is 6 * 256 + 8.
        Exception e = failure switch
        {
            "full" => new SqliteException("full", 13),
            "i/o" => new SqliteException("io", 10),
            "shm size" => new SqliteException("io", 10, 4874),
            "read-only" => new SqliteException("ro", 8, 1544),
            "cannot open" => new SqliteException("cantopen", 14),
            "busy" => new SqliteException("busy", 5),
            "no space (file)" => new IOException("No space left on device", 28),
            "read-only file system" => new IOException("Read-only file system", 30),
            "permission" => new UnauthorizedAccessException("denied"),
            "corrupt" => new SqliteException("corrupt", 11),
            "not a database" => new SqliteException("notadb", 26),
            _ => new InvalidDataException("integrity check failed"),
        };
        Assert.Equal(damage, StoreFaults.IsDamage(e));
        Assert.Equal(fault, StoreFaults.Of(e));
    }

    [Fact]
    public void OneDataFolder_IsTakenByOneGameAtATime()
    {
        using var folder = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(folder.Path))
        {
            Assert.True(first!.Held);
            // A folder already taken gives null, not an exception, even when the same process asks
            // twice. Leaving the block releases it, so the next attempt succeeds.
            Assert.Null(DataFolderLock.TryAcquire(folder.Path));
        }
        using var again = DataFolderLock.TryAcquire(folder.Path);
        Assert.True(again!.Held);
    }
}
