using System.Globalization;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Desktop.Hosting;

/// <summary>
/// <c>--check-save</c>: reads the saved progress in a data folder into memory, writing nothing
/// anywhere (not even SQLite's files beside it), and says whether it is a state the game could have
/// been in: a sound database of the game's, every value within what the game plays with, and the
/// books balanced (money = earned − spent, spent = the prices of what the store owns). Exit 0 with
/// <c>save OK: money N, earned N, spent N</c>, or 1 with one line per problem.
/// </summary>
internal static class SaveCheck
{
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        var path = Path.Combine(folder, SqlitePrefs.FileName);
        var problems = new List<string>();
        var notes = new List<string>();
        IReadOnlyDictionary<string, int>? values = null;
        if (SqlitePrefs.WhyCannotLoad() is { } noSqlite) problems.Add(noSqlite);
        else if (!File.Exists(path) && !Directory.Exists(path)) problems.Add($"there is no saved progress: {path} does not exist");
        else if (DataFolderLock.IsHeld(folder)) problems.Add($"a running game is playing this save now; close it first (the save changes while it runs)");
        else
        {
            var oddities = new List<string>();
            try
            {
                values = SqlitePrefs.ReadSnapshot(path, oddities, fullCheck: true);
            }
            catch (Exception e) when (e is InvalidDataException or SqliteException or IOException or UnauthorizedAccessException)
            {
                problems.Add(Describe(e));
            }
            problems.AddRange(oddities);
        }
        if (values != null)
        {
            int Get(string key, int fallback) => values.TryGetValue(key, out var v) ? v : fallback;
            problems.AddRange(StoreLedger.OutOfRange(values));
            if (StoreLedger.HasLedger(Get) || (StoreLedger.OwnedBy(Get).Total == 0 && Get(SaveKeys.MainCurrency, 0) == StoreLedger.StartingMoney))
                problems.AddRange(StoreLedger.Problems(Get, notes));
            else problems.Add("the save has no ledger yet (it was last played by a version before the ledger): the next launch makes one from what the store owns");
        }

        foreach (var note in notes) output.WriteLine($"save note: {note}");
        if (problems.Count == 0 && values != null)
        {
            int Get(string key) => values.TryGetValue(key, out var v) ? v : 0;
            output.WriteLine($"save OK: money {N(Get(SaveKeys.MainCurrency))}, earned {N(Get(SaveKeys.Earned))}, spent {N(Get(SaveKeys.Spent))}");
            return 0;
        }
        foreach (var problem in problems) output.WriteLine($"save problem: {problem}");
        error.WriteLine($"gizmo-depot: the saved progress {path} does not check out ({problems.Count} problem{(problems.Count == 1 ? "" : "s")})");
        return 1;
    }

    private static string Describe(Exception e) => e switch
    {
        InvalidDataException d when d.Message.StartsWith("integrity", StringComparison.Ordinal) => $"integrity: {d.Message}",
        InvalidDataException d => $"not a database of the game's: {d.Message}",
        SqliteException s when (s.SqliteErrorCode & 0xFF) is 26 => $"not a database: {s.Message}",
        SqliteException s when (s.SqliteErrorCode & 0xFF) is 11 => $"integrity: {s.Message}",
        StoreUnavailableException u => u.Message,
        _ => $"it cannot be read: {e.Message}",
    };

    private static string N(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}
