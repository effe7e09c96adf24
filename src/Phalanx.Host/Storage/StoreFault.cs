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
