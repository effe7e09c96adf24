using Microsoft.Data.Sqlite;

namespace Phalanx.Host.Storage;

/// <summary>Why a store could not write: what the player is told and how the game tries again depend on it.</summary>
public enum StoreFault
{
    /// <summary>Something passing (a busy file, an input/output error): tried again.</summary>
    Other = 0,
    /// <summary>The file or its folder cannot be written.</summary>
    ReadOnly = 1,
    /// <summary>The disk (or the store's size limit) is full.</summary>
    Full = 2,
    /// <summary>The file is damaged.</summary>
    Damaged = 3,
}

/// <summary>A store that could not commit, and why. Nothing of the batch was written.</summary>
public sealed class PreferenceStoreException : IOException
{
    public PreferenceStoreException(StoreFault fault, string message, Exception? inner = null) : base(message, inner) => Fault = fault;

    public StoreFault Fault { get; }

    /// <summary>The fault behind any error a store's write raised.</summary>
    public static StoreFault FaultOf(Exception e) => e switch
    {
        PreferenceStoreException p => p.Fault,
        SqliteException s => FaultOf(s.SqliteErrorCode),
        UnauthorizedAccessException => StoreFault.ReadOnly,
        _ => StoreFault.Other,
    };

    /// <summary>SQLite's primary result codes (the low byte of an extended one).</summary>
    public static StoreFault FaultOf(int sqliteCode) => (sqliteCode & 0xFF) switch
    {
        3 or 8 or 14 or 23 => StoreFault.ReadOnly, // PERM, READONLY, CANTOPEN, AUTH
        13 => StoreFault.Full,
        11 or 26 => StoreFault.Damaged, // CORRUPT, NOTADB
        _ => StoreFault.Other,
    };
}
