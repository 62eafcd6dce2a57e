/*
 * Exercises the integer preference store through real files: each test opens a store in its own
 * TempFolder, writes, and usually disposes and reopens it so that the values read back come from
 * disk. ReadAll is compared as a whole dictionary, which catches extra or lost keys as well as
 * wrong values. Where a default is passed to GetInt, it is picked to differ from the stored value,
 * so a missing row cannot pass for a stored one.
 */
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Engine.Tests.Storage;

public class SqlitePrefsTests
{
    [Fact]
    public void Values_SurviveClosingAndReopening()
    {
        using var folder = new TempFolder();
        using (var prefs = SqlitePrefs.Open(folder.Path))
        {
            prefs.SetInt("MainCurrency", 60);
            prefs.SetInt("playerspeedindex", 2);
            prefs.SetInt("MainCurrency", 35); // the last write wins
        }

        using var reopened = SqlitePrefs.Open(folder.Path);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(Path.Combine(folder.Path, "prefs.db"), reopened.FilePath);
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 35, ["playerspeedindex"] = 2 }, reopened.ReadAll());
    }

    [Fact]
    public void AbsentKeys_ReadTheirDefault()
    {
        using var folder = new TempFolder();
        using var prefs = SqlitePrefs.Open(folder.Path);
        prefs.SetInt("tutStep", 3);
        // Read through the interface, where leaving out the default means 0.
        IPrefs game = prefs;

        Assert.Equal(-1, game.GetInt("playercapacityindex", -1));
        Assert.Equal(0, game.GetInt("TUTCOM"));
        Assert.Equal(3, game.GetInt("tutStep", -1));
    }

    /// <summary>
    /// Keys that would fail if the text were spliced into SQL, trimmed, case-folded or cut at a
    /// NUL. If case were ignored, for instance, writing 7 to "maincurrency" would replace the 42
    /// under "MainCurrency".
    /// </summary>
    public static readonly TheoryData<string> TrickyKeys = new()
    {
        "",
        "it's",
        "\"quoted\"",
        "'; DROP TABLE prefs; --",
        "key = $key OR 1=1",
        "Ünïcødé kasse 💰 名前",
        "maincurrency",    // keys are case-sensitive
        "MainCurrency ",   // and trailing spaces count
        "line\nbreak\ttab",
        "nul\0inside",
        new string('k', 10_000),
    };

    [Theory]
    [MemberData(nameof(TrickyKeys))]
    public void AnyTextKey_RoundTripsWithoutDisturbingOtherKeys(string key)
    {
        using var folder = new TempFolder();
        using (var prefs = SqlitePrefs.Open(folder.Path))
        {
            prefs.SetInt("MainCurrency", 42);
            prefs.SetInt(key, 7);
            Assert.Equal(7, prefs.GetInt(key));
        }

        using var reopened = SqlitePrefs.Open(folder.Path);
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 42, [key] = 7 }, reopened.ReadAll());
        Assert.Equal(7, reopened.GetInt(key, -1));
        Assert.Equal(42, reopened.GetInt("MainCurrency"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Every32BitValue_RoundTrips(int value)
    {
        using var folder = new TempFolder();
        using (var prefs = SqlitePrefs.Open(folder.Path))
            prefs.SetInt("v", value);

        using var reopened = SqlitePrefs.Open(folder.Path);
        // The default 12345 is none of the tested values, so even the 0 case proves that a row was
        // stored.
        Assert.Equal(value, reopened.GetInt("v", 12345));
    }

    [Fact]
    public void Clear_DeletesEveryKeyAndSaysHowMany()
    {
        using var folder = new TempFolder();
        using (var prefs = SqlitePrefs.Open(folder.Path))
        {
            prefs.SetInt("MainCurrency", 500);
            prefs.SetInt("TUTCOM", 1);
            prefs.SetInt("Unlock_Shelf2", 1);

            Assert.Equal(3, prefs.Clear());
            Assert.Empty(prefs.ReadAll());
            Assert.Equal(-1, prefs.GetInt("tutStep", -1));
            // A second Clear finds nothing and returns 0; the write after it shows that the store
            // stays usable.
            Assert.Equal(0, prefs.Clear());
            prefs.SetInt("MainCurrency", 5);
        }

        using var reopened = SqlitePrefs.Open(folder.Path);
        Assert.Equal(new Dictionary<string, int> { ["MainCurrency"] = 5 }, reopened.ReadAll());
    }

    /// <summary>
    /// SQL literals paired with what GetInt returns when asked with a default of -1.
    /// </summary>
    public static readonly TheoryData<string, int> HandEditedValues = new()
    {
        { "1099511627776", int.MaxValue },   // 2^40: clamped
        { "-1099511627776", int.MinValue },
        { "'lots'", -1 },                    // not an integer: the default
        { "2.5", -1 },
    };

    [Theory]
    [MemberData(nameof(HandEditedValues))]
    public void ValuesEditedByHand_ReadWithoutThrowing(string sqlLiteral, int expected)
    {
        using var folder = new TempFolder();
        // Opening and closing once creates the prefs table that the raw insert needs.
        SqlitePrefs.Open(folder.Path).Dispose();
        // The literal goes in unquoted so that SQLite stores its own type: a 64-bit integer, a
        // text or a real number.
        RawSql.Exec(Path.Combine(folder.Path, "prefs.db"),
            $"INSERT INTO prefs (key, value) VALUES ('MainCurrency', {sqlLiteral})");

        using var prefs = SqlitePrefs.Open(folder.Path);
        // One odd value does not count as damage, so the file is kept and not moved aside.
        Assert.Null(prefs.RecoveryMessage);
        Assert.Equal(expected, prefs.GetInt("MainCurrency", -1));
    }

    /// <summary>
    /// Only an absolute path is taken from the first argument; a relative, empty or null one falls
    /// back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/gizmo-depot")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/gizmo-depot")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/gizmo-depot")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/gizmo-depot")]
    public void DefaultFolder_UsesAbsoluteXdgDataHomeElseLocalShare(string? xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, SqlitePrefs.DefaultFolder(xdgDataHome, home));
    }

    [Fact]
    public void AFolderThatCannotBeCreated_ThrowsAClearError()
    {
        using var folder = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating "saves" beneath it has
        // to fail.
        File.WriteAllText(folder.File("plain-file"), "");

        var e = Assert.Throws<StoreUnavailableException>(() => SqlitePrefs.Open(Path.Combine(folder.File("plain-file"), "saves")));
        Assert.Contains("could not be created", e.Message);
        Assert.Equal(StoreFault.IoError, e.Fault);
    }
}
