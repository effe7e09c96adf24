using Phalanx.Game.Progression;

namespace Phalanx.Game.Shop;

/// <summary>The player's side of the shop.</summary>
public class ShopLocalData : PersistenceObject
{
    public PersistenceList<int> RandomFragmentShowList = new();
    public int FirstRechargeGetDay;
    /// <summary>0 at the start of the new-player gift chain, a ShopNewGift row id inside it, below 0 after it.</summary>
    public int NewGiftID;
    public PersistenceList<ShopTimeGiftAttr> TimeGiftShowList = new();
    public PersistenceDictionary<int, int> ShopLimitList = new();
    public PersistenceDictionary<int, ShopTimeGiftAttr> LastBuyTimeGift = new();
    /// <summary>Delivered purchase order ids.</summary>
    public PersistenceDictionary<string, int> PPwwyy = new();
    public PersistenceDictionary<string, int> CDKeys = new();

    private static readonly string[] FieldTable =
    {
        nameof(RandomFragmentShowList), nameof(FirstRechargeGetDay), nameof(NewGiftID), nameof(TimeGiftShowList),
        nameof(ShopLimitList), nameof(LastBuyTimeGift), nameof(PPwwyy), nameof(CDKeys),
    };

    protected override IReadOnlyList<string> SavedFieldNames => FieldTable;
}
