namespace Phalanx.Game.Progression;

/// <summary>A saved list: one member <c>Data</c>.</summary>
public class PersistenceList<T>
{
    public List<T> Data = new();
}
