using Microsoft.Data.Sqlite;

namespace Phalanx.Host.Storage;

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
