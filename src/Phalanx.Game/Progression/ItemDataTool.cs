
namespace Phalanx.Game.Progression;

/// <summary>Item counts of the account. Reading an id never stored stores 0 and requests a save.</summary>
public class ItemDataTool
{
    private static Dictionary<int, int> Data => Player.Inst.PlayerData.Items.Data;

    public int this[int id]
    {
        get
        {
            if (!Data.TryGetValue(id, out var n))
            {
                Data[id] = 0;
                Player.Inst.SavePlayerData();
                return 0;
            }
            return n;
        }
        set
        {
            bool known = Data.ContainsKey(id);
            Data[id] = value;
            if (!known) Player.Inst.SavePlayerData();
        }
    }
}
