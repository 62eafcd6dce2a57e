using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using GizmoDepot.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Engine.Storage;

// Opening the store: where it lives, telling damage from the machine's faults, moving damage aside,
// and reading a store that cannot be opened for writing.
public sealed partial class SqlitePrefs
{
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
    /// Opens the store in <paramref name="folder"/> (created if missing), or creates it. Content
    /// proven damaged (not a database, not ours, failing its integrity check, a -wal that is not a
    /// log) is moved aside as <c>prefs.db.damaged-YYYYMMDD-HHMMSS</c>, the reason goes to
    /// <paramref name="log"/> as an error line, and a fresh store opens. Anything else that stops the
    /// open (no space, no permission, a read-only file system, an I/O error, a lock) leaves every
    /// file as it is and throws <see cref="StoreUnavailableException"/>, which says which.
    /// </summary>
    public static SqlitePrefs Open(string folder, Log? log = null) => Open(folder, log, () => DateTime.Now);

    /// <summary>
    /// Gets SQLite ready on a thread of its own (the provider found, its native library loaded: a
    /// good part of the first open's time), so that the first <see cref="Open(string, Log?)"/>,
    /// made while the game starts, finds it done. A SQLite that cannot be loaded is left for that
    /// open to report, exactly as it would be without this.
    /// </summary>
    public static void LoadInBackground() =>
        new Thread(static () =>
        {
            try { RuntimeHelpers.RunClassConstructor(typeof(SqliteConnection).TypeHandle); }
            // Whatever goes wrong here happens again in the open, which reports it as it always has.
            catch (Exception) { }
        })
        { IsBackground = true, Name = "SQLite loader" }.Start();

    /// <summary>
    /// Null when SQLite loads; otherwise which library could not be loaded and why (the loader's own
    /// words, such as a missing glibc version), for a line the player can act on. Without it the save
    /// can be neither read nor written, and no message about the disk would be true.
    /// </summary>
    public static string? WhyCannotLoad()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
            connection.Open();
            return null;
        }
        catch (Exception e) when (NativeLoad.IsFault(e) || e is TypeInitializationException)
        {
            return $"the SQLite library (e_sqlite3) could not be loaded, so the saved progress can be neither read nor written: {NativeLoad.Reason(e)}";
        }
    }

    internal static SqlitePrefs Open(string folder, Log? log, Func<DateTime> now, bool fsyncEveryWrite = false, bool recover = true)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StoreUnavailableException(e is ArgumentException or NotSupportedException ? StoreFault.IoError : StoreFaults.Of(e),
                $"The saved-progress folder '{folder}' could not be created: {e.Message}", e);
        }

        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        // A device or a pipe in the save's place is never opened: it could hang the game or fill the
        // disk with a copy of it. Nothing is created beside it either.
        if (WhyNotAFile(path) is { } why) throw new StoreUnavailableException(StoreFault.Unreadable, $"The saved progress at '{path}' {why}.");
        if (WhyNotAFile(path + "-wal") is { } walWhy) throw new StoreUnavailableException(StoreFault.Unreadable, $"The saved progress log at '{path}-wal' {walWhy}.");
        string? keptAside = null;
        try
        {
            CheckAccess(path);
            // A damaged store goes aside with its -wal; only beside a sound one is a bad -wal its own case.
            CheckHeader(path);
            if (recover) keptAside = KeepDamagedWalAside(path, now, log);
            var store = OpenStore(path, fsyncEveryWrite);
            store.RecoveryMessage = keptAside;
            return store;
        }
        catch (Exception e) when (recover && StoreFaults.IsDamage(e) && Exists(path))
        {
            var aside = MoveAside(path, now());
            var reason = OneLine(e.Message);
            log?.Error($"Saved progress {path} could not be read ({reason}); moved aside to {aside}; starting a new game.");

            var recovery = $"Your saved progress could not be read; it was moved aside to {aside} and a new game starts.";
            SqlitePrefs fresh;
            try
            {
                fresh = OpenStore(path, fsyncEveryWrite);
            }
            catch (Exception again) when (again is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                throw new StoreUnavailableException(StoreFaults.IsDamage(again) ? StoreFault.IoError : StoreFaults.Of(again),
                    $"A new saved-progress file could not be created at '{path}': {OneLine(again.Message)}", again)
                { Recovery = recovery };
            }
            fresh.RecoveryMessage = recovery;
            return fresh;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException
                                      && e is not StoreUnavailableException)
        {
            // Damage found by a later open (recover: false) is left for the next launch to deal with.
            var fault = StoreFaults.IsDamage(e) ? StoreFault.Unreadable : StoreFaults.Of(e);
            throw new StoreUnavailableException(fault, $"The saved progress at '{path}' could not be opened: {OneLine(e.Message)}", e);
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
            // A file held by another program is waited for this long (seconds) per statement, not
            // the default half-minute: the frame loop waits while it does.
            DefaultTimeout = 1,
        }.ToString();

        // Nothing may write to the file before it is known to be ours and sound: a damaged store is
        // moved aside as it was found. A file that is not SQLite at all never reaches SQLite, which
        // would otherwise delete a -wal lying beside it when the connection closes.
        CheckHeader(path);
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Exclusive: the file's locks are taken at the first read and held until Dispose, and the
            // WAL index lives in this process's memory instead of a -shm file. A full disk then still
            // opens and reads (only writes fail, with "database or disk is full", and work again once
            // there is space), and no other program can change the file under the game.
            Exec(connection, "PRAGMA locking_mode = EXCLUSIVE");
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
            // What remains of the tail is the automatic checkpoint.
            Exec(connection, "PRAGMA journal_mode = WAL");
            Exec(connection, fsyncEveryWrite ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
            // The log is folded into prefs.db every WalPages pages (a commit of the game's is one or
            // two), not SQLite's default 1000: the log then never grows past about 130 KB, and once it
            // is that size its space is reused, so the save goes on working on a disk with only a few
            // hundred kilobytes free (with the default it grew to 4 MB first, and every write failed
            // on a disk with less than that). A checkpoint costs two fsyncs; see the prefs benchmark.
            Exec(connection, $"PRAGMA wal_autocheckpoint = {WalPages}");
            if (isNew) Exec(connection, CreateTableSql);
            return new SqlitePrefs(path, connection);
        }
        catch
        {
            try { connection.Dispose(); }
            catch (SqliteException) { /* the reason that matters is the one being thrown */ }
            throw;
        }
    }

    /// <summary>Pages the write-ahead log holds before it is checkpointed into the main file.</summary>
    public const int WalPages = 32;

    /// <summary>
    /// A store the game may not write, or not even read, is the machine's business, never damage:
    /// it is reported as such before SQLite (which would answer with a lock or I/O error) sees it.
    /// </summary>
    private static void CheckAccess(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var fault = StoreFaults.Of(e);
            if (fault == StoreFault.ReadOnly && !CanRead(path)) fault = StoreFault.Unreadable;
            throw new StoreUnavailableException(fault, $"The saved progress at '{path}' cannot be written: {OneLine(e.Message)}", e);
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// Rejects what is plainly not a store: a folder, a file that does not start like an SQLite
    /// database. An empty file is an empty database (a store created but never written) and passes.
    /// A file that cannot be read is not known to be damaged: that is the machine's fault.
    /// </summary>
    private static void CheckHeader(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        if (!File.Exists(path)) return;
        Span<byte> header = stackalloc byte[16];
        int read;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0) return;
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var fault = StoreFaults.Of(e);
            throw new StoreUnavailableException(fault == StoreFault.ReadOnly ? StoreFault.Unreadable : fault,
                $"The saved progress at '{path}' cannot be read: {OneLine(e.Message)}", e);
        }
        if (read < header.Length || !header.SequenceEqual(SqliteMagic))
            throw new InvalidDataException("it is not a database file");
    }

    /// <summary>
    /// A -wal whose header is not a write-ahead log's is rubbish SQLite would silently delete; it is
    /// kept aside like a damaged store instead, and the store opens from its main file. A -wal with a
    /// sound header (even one cut short by a crash) is the store's own and stays.
    /// </summary>
    private static string? KeepDamagedWalAside(string path, Func<DateTime> now, Log? log)
    {
        var wal = path + "-wal";
        byte[] header = new byte[WalHeaderSize];
        int read;
        try
        {
            if (!File.Exists(wal)) return null;
            using var file = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0) return null;
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(StoreFaults.Of(e), $"The saved progress log '{wal}' cannot be read: {OneLine(e.Message)}", e);
        }
        if (read == WalHeaderSize && IsWalHeader(header)) return null;

        var aside = FreeAsideName(wal, now());
        try
        {
            File.Move(wal, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(StoreFaults.Of(e), $"The damaged saved-progress log '{wal}' could not be moved aside: {e.Message}", e);
        }
        log?.Error($"Saved progress log {wal} is not a write-ahead log; moved aside to {aside}; the progress loads from {path}.");
        return $"A damaged part of your saved progress was moved aside to {aside}; the rest of your progress loads as saved.";
    }

    private const int WalHeaderSize = 32;

    /// <summary>
    /// A write-ahead log starts with a 32-byte header: magic 0x377f0682 or 0x377f0683 (which also
    /// names the checksum's byte order), format version 3007000, a power-of-two page size, and a
    /// checksum of the first 24 bytes in its last 8.
    /// </summary>
    internal static bool IsWalHeader(ReadOnlySpan<byte> header)
    {
        if (header.Length < WalHeaderSize) return false;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (0x377f0682 or 0x377f0683)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != 3007000) return false;
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (pageSize is < 512 or > 65536 || (pageSize & (pageSize - 1)) != 0) return false;

        bool bigEndian = (magic & 1) == 1;
        uint s0 = 0, s1 = 0;
        for (int i = 0; i < 24; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(header[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(header[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(header[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(header[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
        return s0 == BinaryPrimitives.ReadUInt32BigEndian(header[24..]) && s1 == BinaryPrimitives.ReadUInt32BigEndian(header[28..]);
    }

    /// <summary>
    /// What the store at <paramref name="path"/> holds, read into memory (<see cref="SqliteSnapshot"/>),
    /// so nothing is written to the store, beside it or anywhere else (its folder may be read-only, its
    /// disk or the temp folder full). Empty when there is no store file. Throws
    /// <see cref="InvalidDataException"/> or <see cref="SqliteException"/> for content that is not a
    /// sound store, and IOException when it cannot be read. <paramref name="fullCheck"/> runs SQLite's
    /// whole integrity check instead of the quick one.
    /// </summary>
    public static IReadOnlyDictionary<string, int> ReadSnapshot(string path, ICollection<string>? oddities, bool fullCheck = false)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return new Dictionary<string, int>(StringComparer.Ordinal);
        if (WhyNotAFile(path) is { } why) throw new StoreUnavailableException(StoreFault.Unreadable, $"The saved progress at '{path}' {why}.");
        CheckHeader(path);
        var image = SqliteSnapshot.Load(path);
        var connection = SqliteSnapshot.Open(image, out var buffer);
        try
        {
            var check = Scalar(connection, fullCheck ? "PRAGMA integrity_check" : "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"integrity check failed: {check}");
            if (CheckTable(connection)) return new Dictionary<string, int>(StringComparer.Ordinal);
            using var store = new SqlitePrefs(path, connection);
            return store.ReadAll(oddities);
        }
        finally
        {
            connection.Dispose();
            buffer.Dispose();
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> (the store or its -wal) cannot be a store file: a device, a pipe, a
    /// socket, a link to nothing. Null for a regular file, a folder (which is damage, moved aside) or
    /// nothing at all. Reading such a thing could hang for ever (a pipe) or never end (/dev/zero).
    /// </summary>
    public static string? WhyNotAFile(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            // A link whose target is missing: SQLite would create the target, wherever it points.
            if (target == null || !(File.Exists(target.FullName) || Directory.Exists(target.FullName)))
                return $"is a link to {info.LinkTarget}, which does not exist";
            info = target;
        }
        else if (!info.Exists) return null;
        if (Directory.Exists(info.FullName)) return null;
        return Posix.KindOf(info.FullName) is { } kind and not "a file" ? $"is {kind}, not a file" : null;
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
    /// Renames the store and its -wal/-shm files to <c>prefs.db.damaged-YYYYMMDD-HHMMSS</c> (-wal,
    /// -shm), the names SQLite itself pairs, so the aside copy still opens whole for inspection. A
    /// second failure in the same second gets a numbered name rather than replacing the first.
    /// </summary>
    private static string MoveAside(string path, DateTime when)
    {
        var aside = FreeAsideName(path, when);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(StoreFaults.Of(e), $"The unreadable saved-progress file '{path}' could not be moved aside: {e.Message}", e);
        }
        return aside;
    }

    /// <summary><c>PATH.damaged-YYYYMMDD-HHMMSS</c>, numbered when that name (or its -wal/-shm) is taken.</summary>
    private static string FreeAsideName(string path, DateTime when)
    {
        var stamp = when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Exists(aside) || Exists(aside + "-wal") || Exists(aside + "-shm"); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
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
}
