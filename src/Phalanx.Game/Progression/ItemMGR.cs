using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Unlocks;

namespace Phalanx.Game.Progression;

/// <summary>
/// The only code that changes item counts: grants and takes items, fires the currency events and
/// expands compound items (bundles, random picks, random combinations) into plain ones.
/// </summary>
public class ItemMGR : NormalSingleton<ItemMGR>
{
    public ItemDataTool Items = new();
    public readonly Dictionary<int, bool> IsNew = new();

    /// <summary>Draws of the random picks; tests and the developer menu may seed it.</summary>
    public Random Random = new();

    public Account PlayerData => Player.Inst.PlayerData;

    private static TavItemsTable? m_itemsTable => TavManager.GetSingleton().ItemTable;

    public override void Inite() => Rebind();

    internal void Rebind()
    {
        IsNew.Clear();
        var table = m_itemsTable;
        // Before a save is loaded there is nothing owned to compare with.
        if (table == null || Player.Inst.PlayerData == null) return;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            if (row != null && row.Type >= 1 && row.Type <= 4 && Items[row.ID] == 0) IsNew[row.ID] = true;
        }
    }

    public TavItemsRow? ItemConfig(int aID) => m_itemsTable?.GetDataByID(aID);

    private static float StageFactor(TavItemsRow row) => row.StageCoff * (Player.Inst.PlayerData?.CurStage ?? 0) + 1f;

    private static int Scaled(float f, double amount) => (int)Math.Ceiling(f * amount);

    /// <summary>What one entry of bundle <paramref name="aBundleID"/> grants at the player's stage, so a label
    /// shows the amount the grant will give rather than the table's base amount.</summary>
    public int ContentAmount(int aBundleID, int aAmount)
    {
        var row = ItemConfig(aBundleID);
        return row == null ? aAmount : Scaled(StageFactor(row), aAmount);
    }

    /// <summary>
    /// What <paramref name="aNum"/> of a pick-one item (type 8) grant of the item picked, when every choice gives
    /// the same amount; otherwise (or for another kind of item) <paramref name="aNum"/> itself.
    /// </summary>
    public int PickAmount(int aPickID, int aNum)
    {
        var row = ItemConfig(aPickID);
        if (row == null || row.Type != 8) return aNum;
        var amounts = row.Content.Where(p => p.Count >= 2).Select(p => p[1]).Distinct().ToList();
        return amounts.Count == 1 ? Scaled(StageFactor(row), (double)amounts[0] * aNum) : aNum;
    }

    public void AddItem(int aID, int aNum) => AddItem(aID, aNum, 0);

    private void AddItem(int aID, int aNum, int depth)
    {
        var row = ItemConfig(aID);
        // Bundles nest only a few levels in any sane table; a deeper chain is a loop in the data.
        if (row == null || depth > 16)
        {
            DebugTools.LogR("Item表没有ID" + aID);
            return;
        }
        if (row.Type == 8 || row.Type == 9)
        {
            DebugTools.LogR("程序！！！！策划！！！！随机宝箱,随机组合不可以直接存" + aID);
            return;
        }
        if (row.Type == 10)
        {
            ResouceBuffMGR.Inst.AddResouceBuff(row.Link);
            return;
        }
        if (row.Content.Count > 0)
        {
            float f = StageFactor(row);
            foreach (var pair in row.Content)
            {
                if (pair.Count < 2) continue;
                AddItem(pair[0], Scaled(f, (double)aNum * pair[1]), depth + 1);
            }
            return;
        }
        AddPlain(aID, aNum);
    }

    private void AddPlain(int aID, int aNum)
    {
        Items[aID] = Items[aID] + aNum;
        FireAdded(aID, aNum);
        Player.Inst.SavePlayerData();
    }

    private static void FireAdded(int aID, int aNum)
    {
        switch (aID)
        {
            case Player.CoinID: GameEvents.Coin.Raise(); break;
            case Player.DiamondsID: GameEvents.Diamonds.Raise(); break;
            case Player.PhysicalID: GameEvents.Physical.Raise(); break;
            case Player.PassExpID: GameEvents.PassCardExpAdd.Raise((long)aNum); break;
        }
    }

    public void AddItemByDic(Dictionary<int, int> aDic)
    {
        foreach (var (id, n) in aDic.ToArray()) AddItem(id, n);
    }

    public void AddItemByStarStage(int aID, int aNum, float aParam)
    {
        var row = ItemConfig(aID);
        if (row == null) return;
        if (row.Content.Count > 0)
        {
            foreach (var pair in row.Content)
                if (pair.Count >= 2) AddItem(pair[0], pair[1]);
            return;
        }
        AddPlain(aID, Scaled(Player.Inst.PlayerData.CurStage * aParam + 1f, aNum));
    }

    public bool ReduceItem(int aID, int aNum)
    {
        int have = Items[aID];
        if (have - aNum < 0) return false;
        Items[aID] = have - aNum;
        Player.Inst.SavePlayerData();
        switch (aID)
        {
            case Player.PhysicalID:
                GameEvents.Physical.Raise();
                break;
            case Player.DiamondsID:
                GameEvents.TaskRefresh.Raise(TaskTP.UseCrystle, aNum);
                GameEvents.Diamonds.Raise();
                break;
            case Player.CoinID:
                GameEvents.Coin.Raise();
                GameEvents.UpdateHeroBtnRed.Raise();
                GameEvents.UpdateSoldierBtnRed.Raise();
                break;
        }
        return true;
    }

    /// <summary>Sets a stored count to 0 without event or save request; false when it was never stored.</summary>
    public bool ClearItem(int aID)
    {
        var data = PlayerData.Items.Data;
        if (!data.ContainsKey(aID)) return false;
        data[aID] = 0;
        return true;
    }

    /// <summary>Expands <paramref name="aNum"/> of an item into plain items added into <paramref name="aDic"/>; grants nothing.</summary>
    public void UnitItem(int aId, ref Dictionary<int, int> aDic, int aNum) => UnitItem(aId, aDic, (double)aNum, 0);

    private void UnitItem(int aId, Dictionary<int, int> aDic, double aNum, int depth)
    {
        var row = ItemConfig(aId);
        // Compound items nest only a few levels in any sane table; a deeper chain is a loop in the data.
        if (row == null || depth > 16)
        {
            DebugTools.LogR("Item表没有ID" + aId);
            return;
        }
        float f = StageFactor(row);
        switch (row.Type)
        {
            case 6:
            case 7:
                foreach (var pair in row.Content)
                    if (pair.Count >= 2) UnitItem(pair[0], aDic, Scaled(f, aNum * pair[1]), depth + 1);
                return;
            case 9:
            {
                int rows = row.Content.Count;
                if (row.Link < 1 || rows != row.Coefficient.Count) return;
                var chosen = new List<int>();
                if (row.Link < rows)
                {
                    while (chosen.Count < row.Link)
                    {
                        int i = Random.Next(rows);
                        if (!chosen.Contains(i)) chosen.Add(i);
                    }
                }
                else
                {
                    for (int i = 0; i < rows; i++) chosen.Add(i);
                }
                foreach (int i in chosen)
                {
                    var content = row.Content[i];
                    var coff = row.Coefficient[i];
                    if (content.Count < 2 || coff.Count < 2) continue;
                    double r = coff[0] + Random.NextDouble() * (coff[1] - coff[0]);
                    UnitItem(content[0], aDic, Scaled(f, r * content[1] * aNum), depth + 1);
                }
                return;
            }
            case 8:
            {
                var candidates = new List<List<int>>();
                foreach (var pair in row.Content)
                {
                    if (pair.Count < 2) continue;
                    int gate = ItemConfig(pair[0])?.FuncOpenID ?? 0;
                    if (gate == 0 || FuncOpenMGR.Inst.IsFuncOpen(gate)) candidates.Add(pair);
                }
                if (candidates.Count == 0) return;
                var pick = candidates[Random.Next(candidates.Count)];
                UnitItem(pick[0], aDic, Scaled(f, aNum * pick[1]), depth + 1);
                return;
            }
            default:
                aDic.TryGetValue(aId, out var have);
                aDic[aId] = have + Scaled(f, aNum);
                return;
        }
    }

    /// <summary>
    /// What an item widget shows: the icon address, the kind (at most 6) and whether the icon is drawn
    /// masked. The UI layer fills the widget from it.
    /// </summary>
    public ItemShow GetItemShow(int aID, string? aIcon = null, int aType = -1)
    {
        var row = ItemConfig(aID);
        if (row == null) DebugTools.LogB("Item表没有ID" + aID);
        string icon = string.IsNullOrEmpty(aIcon) ? row?.Icon ?? "" : aIcon;
        int type = aType == -1 ? row?.Type ?? 0 : aType;
        int t = Math.Min(6, type);
        return new ItemShow("ui://KX/" + icon, t, t >= 1 && t <= 4);
    }
}
