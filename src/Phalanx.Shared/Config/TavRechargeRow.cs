namespace Phalanx.Game.Config;

public partial class TavRechargeRow
{
    /// <summary>The price in the language the tuning asset selects.</summary>
    public float UnitPrice => CommonData.Instance.Language == ELanguageType.ENG ? UnitPriceEn : UnitPriceCn;
}
