using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace GizmoDepot.Engine.Storage;

/// <summary>
/// The store as it stands on disk, read into memory without writing a byte anywhere: the main file
/// with the committed part of its write-ahead log laid over it, opened as a database in memory.
/// SQLite itself cannot read a WAL-mode file on a read-only disk (it needs to create its shared-memory
/// index beside it, or to lock the file for writing), and a copy in the temp folder needs space there:
/// this needs neither, so a read-only save reads the same with a full temp folder, and a check of a
/// save leaves its folder exactly as it was.
/// </summary>
internal static class SqliteSnapshot
{
    /// <summary>A save is a few kilobytes; anything this large is not one, and is not read into memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const int WalHeaderSize = 32, FrameHeaderSize = 24;

    /// <summary>
    /// The database image of <paramref name="path"/> and its -wal: every frame up to the last commit
    /// the log proves whole (salts and running checksum), as SQLite would recover it. An empty array
    /// for an empty store. Throws <see cref="InvalidDataException"/> for what is not a database.
    /// </summary>
    public static byte[] Load(string path)
    {
        var main = ReadAll(path);
        var wal = File.Exists(path + "-wal") ? ReadAll(path + "-wal") : [];
        var frames = CommittedFrames(wal, out int pageSize, out uint pages);
        if (frames.Count == 0) return main;

        var image = new byte[checked((long)pages * pageSize)];
        main.AsSpan(0, (int)Math.Min(main.Length, image.Length)).CopyTo(image);
        foreach (var (page, offset) in frames)
            if (page <= pages) wal.AsSpan(offset + FrameHeaderSize, pageSize).CopyTo(image.AsSpan((int)((page - 1) * pageSize)));
        return image;
    }

    /// <summary>
    /// Opens <paramref name="image"/> (from <see cref="Load"/>) as a read-only database in memory. The
    /// caller disposes the connection, then the returned buffer handle.
    /// </summary>
    public static SqliteConnection Open(byte[] image, out IDisposable buffer)
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        buffer = NoBuffer.Instance;
        if (image.Length == 0) return connection;
        if (image.Length < 100 || !image.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
        {
            connection.Dispose();
            throw new InvalidDataException("it is not a database file");
        }
        // In memory there is no log: the image is read as a plain database (file format 1).
        image[18] = 1;
        image[19] = 1;
        var native = new NativeBuffer(image);
        int rc = sqlite3_deserialize(connection.Handle, "main", native.Pointer, image.Length, image.Length, SQLITE_DESERIALIZE_READONLY);
        if (rc != SQLITE_OK)
        {
            connection.Dispose();
            native.Dispose();
            throw new SqliteException($"SQLite Error {rc}: the saved progress could not be read into memory.", rc);
        }
        buffer = native;
        return connection;
    }

    private static byte[] ReadAll(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length > MaxBytes) throw new InvalidDataException($"it is {file.Length} bytes, far larger than a save");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The log's frames that belong to committed transactions (page number, offset), and the database's size after the last.</summary>
    private static List<(uint Page, int Offset)> CommittedFrames(byte[] wal, out int pageSize, out uint pages)
    {
        var committed = new List<(uint, int)>();
        pageSize = 0;
        pages = 0;
        if (wal.Length < WalHeaderSize || !SqlitePrefs.IsWalHeader(wal)) return committed;
        var header = wal.AsSpan();
        bool bigEndian = (BinaryPrimitives.ReadUInt32BigEndian(header) & 1) == 1;
        pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(header[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        uint s0 = BinaryPrimitives.ReadUInt32BigEndian(header[24..]), s1 = BinaryPrimitives.ReadUInt32BigEndian(header[28..]);

        var pending = new List<(uint, int)>();
        for (int at = WalHeaderSize; at + FrameHeaderSize + pageSize <= wal.Length; at += FrameHeaderSize + pageSize)
        {
            var frame = wal.AsSpan(at, FrameHeaderSize + pageSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2) break;
            Checksum(frame[..8], bigEndian, ref s0, ref s1);
            Checksum(frame[FrameHeaderSize..], bigEndian, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) break;
            uint page = BinaryPrimitives.ReadUInt32BigEndian(frame);
            pending.Add((page, at));
            uint sizeAfterCommit = BinaryPrimitives.ReadUInt32BigEndian(frame[4..]);
            if (sizeAfterCommit == 0) continue;
            committed.AddRange(pending);
            pending.Clear();
            pages = sizeAfterCommit;
        }
        return committed;
    }

    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
    }

    /// <summary>The image in memory SQLite reads from; it must outlive the connection.</summary>
    private sealed class NativeBuffer : IDisposable
    {
        public IntPtr Pointer { get; private set; }

        public NativeBuffer(byte[] image)
        {
            Pointer = Marshal.AllocHGlobal(image.Length);
            Marshal.Copy(image, 0, Pointer, image.Length);
        }

        public void Dispose()
        {
            if (Pointer == IntPtr.Zero) return;
            Marshal.FreeHGlobal(Pointer);
            Pointer = IntPtr.Zero;
        }
    }

    private sealed class NoBuffer : IDisposable
    {
        public static readonly NoBuffer Instance = new();
        public void Dispose() { }
    }
}
