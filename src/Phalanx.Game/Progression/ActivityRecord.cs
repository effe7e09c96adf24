namespace Phalanx.Game.Progression;

/// <summary>A saved record that sets itself up again after every load, from the store or from a server copy.</summary>
public abstract class ActivityRecord : PersistenceObject
{
    public abstract void Init();

    public void LoadSVData()
    {
        Load();
        Init();
    }

    public override bool Load2Network(string? aData)
    {
        bool ok = base.Load2Network(aData);
        Init();
        return ok;
    }
}
