using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>
/// <c>--check-save</c> on a save the game played, and on the same save changed by hand: it never
/// writes, passes the save as the game left it, and names each change that leaves a state the game
/// was never in.
/// </summary>
public class SaveCheckTests
{
    private static string[] Listing(string folder) =>
        Directory.GetFiles(folder).Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}").Order().ToArray();

    private static string Played()
    {
        var folder = new GameProcess.Folder().Path;
        using (var run = StoreRun.Start(folder, guided: true).Play(400)) Assert.True(run.Manager.Spent > 0);
        return folder;
    }

    private static readonly Lazy<string> PlayedOnce = new(Played);

    private static GameProcess.Folder CopyOfThePlayedSave()
    {
        var copy = new GameProcess.Folder();
        File.Copy(Path.Combine(PlayedOnce.Value, SqlitePrefs.FileName), copy.File(SqlitePrefs.FileName));
        return copy;
    }

    [Fact]
    public void ASaveThePlayedGameLeft_ChecksOut_AndNothingInItsFolderIsTouched()
    {
        using var copy = CopyOfThePlayedSave();
        var folder = copy.Path;
        var before = Listing(folder);
        var (exit, stdout, stderr) = GameProcess.Run(["--check-save", "--data-dir", folder]);
        Assert.True(exit == 0, stdout + stderr);
        Assert.Equal(before, Listing(folder));
        var saved = StoreRun.Saved(folder);
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"save OK: money {saved[SaveKeys.MainCurrency]:#,0}, earned {saved[SaveKeys.Earned]:#,0}, spent {saved[SaveKeys.Spent]:#,0}"), stdout.Trim());
    }

    // A change by hand, and what the check says about it.
    public static readonly TheoryData<string, string> Edits = new()
    {
        { "UPDATE prefs SET value = value + 1 WHERE key = 'MainCurrency'", "the ledger does not balance: money" },
        { "UPDATE prefs SET value = value + 5 WHERE key = 'stats.spent.spots'", "is not the sum of its parts" },
        { "UPDATE prefs SET value = value - 20 WHERE key = 'stats.spent'", "off by -20" },
        { "INSERT OR REPLACE INTO prefs VALUES ('playerspeedindex', 99)", "playerspeedindex 99 lies outside its track" },
        { "INSERT OR REPLACE INTO prefs VALUES ('helperaicount', -4)", "helperaicount -4 does not match" },
        { "INSERT OR REPLACE INTO prefs VALUES ('MainCurrency', 'lots')", "is text, not a whole number" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void ASaveChangedByHand_FailsTheCheck_NamingWhatIsWrong_AndIsLeftAsItWas(string sql, string said)
    {
        using var copy = CopyOfThePlayedSave();
        var folder = copy.Path;
        using (var raw = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePrefs.FileName)};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = sql;
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        var before = Listing(folder);
        var (exit, stdout, stderr) = GameProcess.Run(["--check-save", "--data-dir", folder]);
        Assert.Equal(1, exit);
        Assert.Contains(stdout.Split('\n'), l => l.StartsWith("save problem: ", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("does not check out", StringComparison.Ordinal));
        Assert.Equal(before, Listing(folder));
    }

    // What is in the save's place, and what the check says.
    public static readonly TheoryData<string, string> NotSaves = new()
    {
        { "none", "there is no saved progress" },
        { "text", "not a database" },
        { "torn", "integrity" },
        { "older", "the save has no ledger yet" },
    };

    [Theory]
    [MemberData(nameof(NotSaves))]
    public void WhatIsNotASave_FailsTheCheck_AndSaysWhy(string what, string said)
    {
        using var copy = what == "torn" ? CopyOfThePlayedSave() : new GameProcess.Folder();
        var folder = copy.Path;
        var path = Path.Combine(folder, SqlitePrefs.FileName);
        if (what == "text") File.WriteAllText(path, "this is not the game's save, but a note someone left in its place\n");
        if (what == "torn")
        {
            // The head of the table's page overwritten: the file still opens, but does not hold together.
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length >= 8192);
            for (int i = 4096; i < 4096 + 8; i++) bytes[i] = 0x5A;
            File.WriteAllBytes(path, bytes);
        }
        if (what == "older")
        {
            // Played before the game kept its books: money and a bought spot, no "stats." keys.
            using var prefs = SqlitePrefs.Open(folder);
            prefs.SetInt(SaveKeys.MainCurrency, 75);
            prefs.SetInt("unlock.tv-area", 1);
        }
        var (exit, stdout, _) = GameProcess.Run(["--check-save", "--data-dir", folder]);
        Assert.Equal(1, exit);
        Assert.Contains(said, stdout, StringComparison.Ordinal);
        if (what != "older") return;
        // The next launch makes the books from what it owns, and from then on the save checks out.
        Assert.Equal(0, GameProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", folder, "--quiet"]).exit);
        (exit, stdout, _) = GameProcess.Run(["--check-save", "--data-dir", folder]);
        Assert.True(exit == 0, stdout);
        Assert.Equal("save OK: money 75, earned 175, spent 100", stdout.Trim());
    }
}
