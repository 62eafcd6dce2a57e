/*
 * Checks that opening the store over a broken prefs.db moves the broken item aside unchanged and
 * leaves an empty, working store in its place. Break writes one kind of damage, Snapshot records
 * it before the open, and the same Snapshot of the aside path must match afterwards. The clock is
 * passed in as a fixed time because the aside name is built from it. A second test makes two
 * recoveries share that name.
 */
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Engine.Tests.Storage;

public class SqlitePrefsRecoveryTests
{
    /// <summary>
    /// Gives the suffix 20250314-120005 in the aside names below; the five seconds show that the
    /// name goes down to the second.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 5);

    /// <summary>Ways the store file can be found broken at launch; each writes its fixture into the folder.</summary>
    public static readonly TheoryData<string> Damage = new()
    {
        "random bytes", "truncated store", "text file", "wrong table layout", "someone else's database", "a folder",
    };

    private static void Break(string kind, TempFolder folder)
    {
        var db = folder.File("prefs.db");
        switch (kind)
        {
            case "random bytes":
                File.WriteAllBytes(db, RandomBytes(8192, seed: 1));
                // A write-ahead log sits beside its store under the same name plus -wal, so it has
                // to move too or it would lie next to the fresh store.
                File.WriteAllBytes(db + "-wal", RandomBytes(600, seed: 2));
                break;
            case "truncated store":
                // Enough rows that half the file cuts away stored data while the start of the file
                // stays. The store is closed before the cut.
                using (var prefs = SqlitePrefs.Open(folder.Path))
                    for (var i = 0; i < 2000; i++) prefs.SetInt($"Unlock_Shelf{i}", i);
                using (var file = new FileStream(db, FileMode.Open))
                    file.SetLength(file.Length / 2);
                break;
            case "text file":
                File.WriteAllText(db, "money=500\ntutorial=done\n");
                break;
            case "wrong table layout":
                // A valid database with a table of the right name but without the key and value
                // columns, so only a look at the layout can reject it.
                RawSql.Exec(db, "CREATE TABLE prefs (name TEXT, amount REAL)", "INSERT INTO prefs VALUES ('money', 5.5)");
                break;
            case "someone else's database":
                RawSql.Exec(db, "CREATE TABLE scores (player TEXT, points INTEGER)");
                break;
            case "a folder":
                Directory.CreateDirectory(db);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedStore_IsMovedAsideAndAFreshOneOpens(string kind)
    {
        using var folder = new TempFolder();
        Break(kind, folder);
        // Has to be taken before Open, which moves the item away from this path.
        var before = Snapshot(folder.File("prefs.db"));
        var log = new Log();
        log.StartCapture();

        using (var prefs = SqlitePrefs.Open(folder.Path, log, () => Noon))
        {
            var aside = folder.File("prefs.db.damaged-20250314-120005");
            Assert.Equal(before, Snapshot(aside));
            if (kind == "random bytes") Assert.True(File.Exists(aside + "-wal"), "the stale -wal goes with its store");

            Assert.NotNull(prefs.RecoveryMessage);
            Assert.Contains(aside, prefs.RecoveryMessage);
            Assert.DoesNotContain('\n', prefs.RecoveryMessage);
            var error = Assert.Single(log.CapturedTexts(LogLevel.Error));
            Assert.Contains(aside, error);

            Assert.Empty(prefs.ReadAll());
            prefs.SetInt("MainCurrency", 60);
        }

        // The same log is still capturing, so the single error below proves that this second open
        // reported nothing new.
        using var reopened = SqlitePrefs.Open(folder.Path, log);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(60, reopened.GetInt("MainCurrency"));
        Assert.Single(log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void TwoFailuresInOneSecond_KeepBothAsideFiles()
    {
        using var folder = new TempFolder();
        var db = folder.File("prefs.db");

        File.WriteAllText(db, "first");
        SqlitePrefs.Open(folder.Path, null, () => Noon).Dispose();
        // Clears away the fresh store from the first recovery. The next open then fails in the
        // same second and must take the suffix -2 instead of overwriting the first aside file.
        File.Delete(db);
        File.WriteAllText(db, "second");
        using var prefs = SqlitePrefs.Open(folder.Path, null, () => Noon);

        Assert.Equal("first", File.ReadAllText(folder.File("prefs.db.damaged-20250314-120005")));
        Assert.Equal("second", File.ReadAllText(folder.File("prefs.db.damaged-20250314-120005-2")));
        Assert.Contains("prefs.db.damaged-20250314-120005-2", prefs.RecoveryMessage);
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The bytes of a file, or a marker for a folder, so the aside copy can be compared with the original.</summary>
    private static string Snapshot(string path) =>
        Directory.Exists(path) ? "<folder>" : Convert.ToBase64String(File.ReadAllBytes(path));
}
