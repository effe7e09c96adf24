namespace Phalanx.Game.Ui;

/// <summary>Which shop page a go-buy label leads to.</summary>
public enum GoBuyKind
{
    /// <summary>Lacking coins: <see cref="ShopMGR.BuyCoin"/>.</summary>
    Coin,
    /// <summary>Lacking fragments: <see cref="ShopMGR.BuyChest"/>.</summary>
    Chest,
}
