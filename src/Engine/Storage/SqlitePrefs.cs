using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Engine.Storage;

/// <summary>
/// The saved progress on disk: one SQLite file, <c>prefs.db</c>, holding one table of text keys and
/// integer values. Every <see cref="SetInt"/> is its own committed transaction, so whatever the game
/// wrote before being killed is there at the next launch. Opening it (SqlitePrefs.Open.cs) tells
/// damage, which is moved aside, from the machine's faults, which leave the file as it is.
/// </summary>
/// <remarks>
/// Not thread-safe: the game reads and writes its progress from the frame loop only.
/// Reads and writes reuse prepared statements; a write costs one WAL append, no fsync (see OpenStore).
/// The connection holds the file exclusively for as long as it is open.
/// </remarks>
public sealed partial class SqlitePrefs : IPrefs, IPrefsStore
{
    public const string FileName = "prefs.db";

    private const string TableName = "prefs";
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private bool _disposed;

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// A one-line sentence for the screen when something found on disk could not be read and was
    /// moved aside at this open; null after a normal open.
    /// </summary>
    public string? RecoveryMessage { get; private set; }

    private SqlitePrefs(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;

        _select = connection.CreateCommand();
        _select.CommandText = "SELECT value FROM prefs WHERE key = $key";
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _select.Prepare();

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    /// <summary>
    /// Our writes are always 32-bit integers; a file edited by hand may hold anything. Out-of-range
    /// integers are clamped, anything that is not an integer reads as the default.
    /// </summary>
    private static int ToInt(object? stored, int defaultValue) =>
        stored is long l ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : defaultValue;

    /// <summary>What is wrong with a stored value for the game, or null when it is a 32-bit integer.</summary>
    private static string? Oddity(string key, object? stored) => stored switch
    {
        long l when l is >= int.MinValue and <= int.MaxValue => null,
        long l => $"saved value {key} = {l.ToString(CultureInfo.InvariantCulture)} is beyond what the game counts; it reads as {ToInt(l, 0).ToString(CultureInfo.InvariantCulture)}",
        null or DBNull => $"saved value {key} is empty, not a whole number; it reads as absent and the next save of it replaces it",
        double d => $"saved value {key} = {d.ToString(CultureInfo.InvariantCulture)} is not a whole number; it reads as absent and the next save of it replaces it",
        string t => $"saved value {key} = '{Shorten(t)}' is text, not a whole number; it reads as absent and the next save of it replaces it",
        byte[] b => $"saved value {key} is {b.Length} bytes of data, not a whole number; it reads as absent and the next save of it replaces it",
        _ => $"saved value {key} is not a whole number; it reads as absent and the next save of it replaces it",
    };

    private static string Shorten(string text) => OneLine(text.Length <= 40 ? text : text[..40] + "…");

    public int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        _selectKey.Value = key;
        return ToInt(_select.ExecuteScalar(), defaultValue);
    }

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; committed when this returns.</summary>
    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        _upsertKey.Value = key;
        _upsertValue.Value = value;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Stores every pair in one transaction: all are committed when this returns, or none.</summary>
    public void Write(IReadOnlyCollection<KeyValuePair<string, int>> values)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (values.Count == 0) return;
        if (values.Count == 1)
        {
            var only = values.First();
            SetInt(only.Key, only.Value);
            return;
        }
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        try
        {
            foreach (var (key, value) in values)
            {
                _upsertKey.Value = key;
                _upsertValue.Value = value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
    }

    /// <summary>Every stored key and value (for tools and the reset summary); values that are not 32-bit integers are reported in <paramref name="oddities"/>.</summary>
    public IReadOnlyDictionary<string, int> ReadAll(ICollection<string>? oddities = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var all = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var stored = reader.GetValue(1);
            var odd = Oddity(key, stored);
            if (odd != null) oddities?.Add(odd);
            if (stored is long) all[key] = ToInt(stored, 0);
        }
        return all;
    }

    /// <summary>
    /// Deletes every key (a new game), in one statement: all of them go or none. Keys starting with
    /// <paramref name="keepPrefix"/> stay. Returns how many were deleted.
    /// </summary>
    public int Clear(string? keepPrefix = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        if (string.IsNullOrEmpty(keepPrefix)) command.CommandText = "DELETE FROM prefs";
        else
        {
            command.CommandText = "DELETE FROM prefs WHERE substr(key, 1, length($keep)) <> $keep";
            command.Parameters.AddWithValue("$keep", keepPrefix);
        }
        return command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _select.Dispose();
        _upsert.Dispose();
        // Closing the last connection checkpoints the WAL into prefs.db and removes the -wal file.
        // On a full or failing disk the checkpoint cannot run: the -wal then stays, whole, and the
        // next open reads it. Nothing about closing may end the game.
        try { _connection.Dispose(); }
        catch (SqliteException) { }
    }
}
