namespace Phalanx.Game.Progression;

/// <summary>A saved array: one member <c>Data</c>, absent until something sets it.</summary>
public class PersistenceArray<T>
{
    public T[]? Data;
}
