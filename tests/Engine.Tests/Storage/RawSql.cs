using Microsoft.Data.Sqlite;

namespace GizmoDepot.Engine.Tests.Storage;

/// <summary>Runs SQL on a database file directly, bypassing the store: fixtures for files made by hand.</summary>
internal static class RawSql
{
    public static void Exec(string dbFile, params string[] statements)
    {
        using var raw = new SqliteConnection($"Data Source={dbFile};Pooling=False");
        raw.Open();
        foreach (var sql in statements)
        {
            using var command = raw.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
