using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace GizmoDepot.Engine.Storage;

/// <summary>
/// Why the saved progress cannot be written (or read) right now. Every one of these is the
/// machine's doing, not damage: the file is left exactly as it is.
/// </summary>
public enum StoreFault
{
    None,
    /// <summary>No space left (or the disk quota is used up).</summary>
    DiskFull,
    /// <summary>The file or its folder is read-only, or the game may not write there.</summary>
    ReadOnly,
    /// <summary>The disk reports an input/output error.</summary>
    IoError,
    /// <summary>Another program holds the file.</summary>
    Locked,
    /// <summary>The file is there but cannot be read at all: the game starts new and never writes over it.</summary>
    Unreadable,
}

/// <summary>What a store failure means, and how the game says it.</summary>
public static class StoreFaults
{
    // errno values that .NET puts in IOException.HResult on Linux.
    private const int ENOSPC = 28, EDQUOT = 122, EROFS = 30, EACCES = 13, EPERM = 1, EWOULDBLOCK = 11;

    /// <summary>The fault behind an exception thrown while opening, reading or writing the store.</summary>
    public static StoreFault Of(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case StoreUnavailableException u: return u.Fault;
                case SqliteException s:
                    return (s.SqliteErrorCode & 0xFF) switch
                    {
                        SQLITE_FULL => StoreFault.DiskFull,
                        SQLITE_READONLY or SQLITE_PERM or SQLITE_AUTH or SQLITE_CANTOPEN => StoreFault.ReadOnly,
                        SQLITE_BUSY or SQLITE_LOCKED => StoreFault.Locked,
                        _ => StoreFault.IoError,
                    };
                case UnauthorizedAccessException: return StoreFault.ReadOnly;
                case IOException io when io.HResult is ENOSPC or EDQUOT: return StoreFault.DiskFull;
                case IOException io when io.HResult is EROFS or EACCES or EPERM: return StoreFault.ReadOnly;
                case IOException io when io.HResult is EWOULDBLOCK: return StoreFault.Locked;
            }
        }
        return StoreFault.IoError;
    }

    /// <summary>
    /// Whether the store's content is proven damaged (not a database, not ours, failing its own
    /// checks): only then may it be moved aside. Anything the machine does (no space, no permission,
    /// an I/O error, a lock) is not damage.
    /// </summary>
    public static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SQLITE_CORRUPT or SQLITE_NOTADB,
        _ => false,
    };

    /// <summary>The one line the player is told (log and screen); the exact words of each fault.</summary>
    public static string Headline(StoreFault fault) => fault switch
    {
        StoreFault.DiskFull => "progress cannot be saved: the disk is full",
        StoreFault.ReadOnly => "progress cannot be saved: the save is read-only",
        StoreFault.IoError => "progress cannot be saved: the disk reports an error",
        StoreFault.Locked => "progress cannot be saved: another program is using the save",
        StoreFault.Unreadable => "progress cannot be loaded: the save cannot be read",
        _ => "",
    };

    /// <summary>What the player can expect, after the headline on screen.</summary>
    public static string WhatHappens(StoreFault fault) => fault == StoreFault.Unreadable
        ? "This game starts new and is not saved; the save file is left as it is."
        : "Play on: the game keeps trying and saves everything as soon as it can.";

    /// <summary>What a second copy of the game says before it exits.</summary>
    public static string SecondCopy(string folder) =>
        $"another copy of the game is already playing the save in {folder}; close it first, or give this one its own --data-dir";
}

/// <summary>The store could not be opened for reasons of the machine; <see cref="Fault"/> says which.</summary>
public sealed class StoreUnavailableException(StoreFault fault, string message, Exception? inner = null)
    : IOException(message, inner)
{
    public StoreFault Fault { get; } = fault;

    /// <summary>What the player is told about damage that was moved aside before the machine stopped the open, if any.</summary>
    public string? Recovery { get; init; }
}
