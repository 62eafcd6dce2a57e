using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Engine;

/// <summary>
/// The saved progress on disk: one SQLite file, <c>prefs.db</c>, holding one table of text keys and
/// integer values. Every <see cref="SetInt"/> is its own committed transaction, so whatever the game
/// wrote before being killed is there at the next launch. A store that cannot be read is moved aside,
/// never deleted, and a new game starts (<see cref="RecoveryMessage"/> says so).
/// </summary>
/// <remarks>
/// Not thread-safe: the game reads and writes its progress from the frame loop only.
/// Reads and writes reuse prepared statements; a write costs one WAL append, no fsync (see Open).
/// </remarks>
public sealed class SqlitePrefs : IPrefs, IDisposable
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
    /// A one-line sentence for the screen when the store found on disk could not be read and a new
    /// game started; null after a normal open.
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
    /// The folder for the saved progress: $XDG_DATA_HOME/gizmo-depot when XDG_DATA_HOME is set to an
    /// absolute path, otherwise ~/.local/share/gizmo-depot.
    /// </summary>
    public static string DefaultFolder() =>
        DefaultFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultFolder(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and would put the progress wherever
        // the game happened to be started from.
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "gizmo-depot");
    }

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (created if missing), or creates it. A damaged or
    /// unreadable store file is moved aside as <c>prefs.db.damaged-YYYYMMDD-HHMMSS</c> (with its
    /// -wal and -shm files), the reason goes to <paramref name="log"/> as an error line, and a fresh
    /// store opens. Throws <see cref="IOException"/> only when the folder itself cannot be used, or
    /// when another process keeps the store locked (that is not damage, so nothing is moved).
    /// </summary>
    public static SqlitePrefs Open(string folder, Log? log = null) => Open(folder, log, () => DateTime.Now);

    internal static SqlitePrefs Open(string folder, Log? log, Func<DateTime> now, bool fsyncEveryWrite = false)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The saved-progress folder '{folder}' could not be created: {e.Message}", e);
        }

        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        try
        {
            return OpenStore(path, fsyncEveryWrite);
        }
        catch (Exception e) when (IsDamage(e) && Exists(path))
        {
            var aside = MoveAside(path, now());
            var reason = OneLine(e.Message);
            log?.Error($"Saved progress {path} could not be read ({reason}); moved aside to {aside}; starting a new game.");

            SqlitePrefs fresh;
            try
            {
                fresh = OpenStore(path, fsyncEveryWrite);
            }
            catch (Exception again) when (again is SqliteException or InvalidDataException)
            {
                throw new IOException(
                    $"A new saved-progress file could not be created at '{path}': {OneLine(again.Message)}", again);
            }
            fresh.RecoveryMessage =
                $"Your saved progress could not be read; it was moved aside to {aside} and a new game starts.";
            return fresh;
        }
        catch (SqliteException e)
        {
            throw new IOException($"The saved progress at '{path}' could not be opened: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>
    /// Opens the file, checks it is a sound store with our table, and prepares the statements.
    /// Throws SqliteException or InvalidDataException when the file is not usable.
    /// </summary>
    private static SqlitePrefs OpenStore(string path, bool fsyncEveryWrite)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be
            // closed before it is moved aside.
            Pooling = false,
        }.ToString();

        // Nothing may write to the file before it is known to be ours and sound: a damaged store is
        // moved aside as it was found. A file that is not SQLite at all never reaches SQLite, which
        // would otherwise delete a -wal lying beside it when the connection closes.
        CheckHeader(path);
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"integrity check failed: {check}");
            var isNew = CheckTable(connection);

            // WAL: a commit is one append to prefs.db-wal, and the main file is only rewritten at
            // checkpoints, so a kill in the middle of a write can never tear the store.
            //
            // synchronous=NORMAL: in WAL mode a commit is handed to the operating system before
            // SetInt returns but is not fsynced. The kernel keeps it if the game is killed or crashes
            // at any moment; only a power cut or kernel panic can lose the last few writes, and
            // even then the file stays consistent (WAL frames are checksummed). FULL would fsync on
            // every coin picked up: the prefs benchmark measures it about ten times slower, and over
            // the write budget at p99, on a fast disk; on a slow one each fsync is a frame hitch.
            // What remains of the tail is the automatic checkpoint, once per ~1000 writes.
            Exec(connection, "PRAGMA journal_mode = WAL");
            Exec(connection, fsyncEveryWrite ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
            if (isNew) Exec(connection, CreateTableSql);
            return new SqlitePrefs(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// Rejects what is plainly not a store: a folder, a file that cannot be read, a file that does not
    /// start like an SQLite database. An empty file is an empty database (a store created but never
    /// written) and passes.
    /// </summary>
    private static void CheckHeader(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        if (!File.Exists(path)) return;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0) return;
            Span<byte> header = stackalloc byte[16];
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || !header.SequenceEqual(SqliteMagic))
                throw new InvalidDataException("it is not a database file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"it cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// True for an empty database (it gets our table); any other database must already have our
    /// table with its exact columns. Reads only.
    /// </summary>
    private static bool CheckTable(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table'";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        if (tables.Count == 0) return true;
        if (!tables.Contains(TableName))
            throw new InvalidDataException($"not a saved-progress file (tables: {string.Join(", ", tables)})");

        var columns = new List<(string Name, string Type, long Pk)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, type, pk FROM pragma_table_info($table)";
            info.Parameters.AddWithValue("$table", TableName);
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }

        bool Has(string name, string type, long pk) => columns.Exists(c =>
            c.Name == name && string.Equals(c.Type, type, StringComparison.OrdinalIgnoreCase) && c.Pk == pk);
        if (columns.Count != 2 || !Has("key", "TEXT", 1) || !Has("value", "INTEGER", 0))
            throw new InvalidDataException(
                $"unexpected layout of table prefs ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"))})");
        return false;
    }

    /// <summary>
    /// What makes a store file unusable, as opposed to a store merely busy in another process (that
    /// is not damage and must never cost the player their progress).
    /// </summary>
    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is not (SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED
            or SQLitePCL.raw.SQLITE_NOMEM or SQLitePCL.raw.SQLITE_INTERRUPT),
        _ => false,
    };

    /// <summary>
    /// Renames the store and its -wal/-shm files to <c>prefs.db.damaged-YYYYMMDD-HHMMSS</c> (-wal,
    /// -shm), the names SQLite itself pairs, so the aside copy still opens whole for inspection. A
    /// second failure in the same second gets a numbered name rather than replacing the first.
    /// </summary>
    private static string MoveAside(string path, DateTime when)
    {
        var stamp = when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Exists(aside) || Exists(aside + "-wal") || Exists(aside + "-shm"); n++)
            aside = $"{path}.damaged-{stamp}-{n}";

        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The unreadable saved-progress file '{path}' could not be moved aside: {e.Message}", e);
        }
        return aside;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Our writes are always 32-bit integers; a file edited by hand may hold anything. Out-of-range
    /// integers are clamped, anything that is not an integer reads as the default.
    /// </summary>
    private static int ToInt(object? stored, int defaultValue) =>
        stored is long l ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : defaultValue;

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

    /// <summary>Every stored key and value (for tools and the reset summary).</summary>
    public IReadOnlyDictionary<string, int> ReadAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var all = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read()) all[reader.GetString(0)] = ToInt(reader.GetValue(1), 0);
        return all;
    }

    /// <summary>Deletes every key (a new game); returns how many there were.</summary>
    public int Clear()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.CommandText = "DELETE FROM prefs";
        return command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _select.Dispose();
        _upsert.Dispose();
        // Closing the last connection checkpoints the WAL into prefs.db and removes the -wal file.
        _connection.Dispose();
    }
}
