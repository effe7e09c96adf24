using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>The new player's gift packs, one at a time: buying the current pack moves the chain on.</summary>
public sealed class NewGiftPanel : BasePanel<NewGiftPanel>
{
    public UiButton? m_NewGiftBtn;
    public UiText? m_NewOriginalpPice, m_NewPrice, m_DisText;
    public UiList? m_AwardList;
    public UiTransition? m_showAni;
    public TavShopNewGiftRow? m_CurNewGiftConfig;
    public TavRechargeRow? m_NewRechargeRow;
    public string MoneyUni = "";

    private static TavManager Tav => TavManager.GetSingleton();

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("NewGift", false);
        CenterView();
        var v = view!;
        m_NewGiftBtn = v as UiButton;
        m_NewOriginalpPice = v.GetChild<UiText>("OriginalpPice");
        m_NewPrice = v.GetChild<UiText>("Price");
        m_AwardList = v.GetChild<UiList>("AwardList");
        m_DisText = v.GetChild<UiText>("Dis");
        m_showAni = v.GetTransition("t0");
        m_NewGiftBtn?.OnClick.Add(NewGiftBtnClick);
        MoneyUni = ShopMGR.Inst.MoneyUni;
        GameEvents.ShopNewGift.Listen(SetNewGiftGetState);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        m_showAni?.Play();
        SetNewGiftGetState();
    }

    public void SetNewGiftGetState()
    {
        m_CurNewGiftConfig = ShopMGR.Inst.GetCurNewGift();
        if (m_CurNewGiftConfig == null)
        {
            // Nothing left to sell: the pop-up goes, mask and all, rather than leaving an empty mask up.
            if (Visiable()) ClosePanel();
            return;
        }
        m_NewRechargeRow = Tav.RechargeTable?.GetDataByID(m_CurNewGiftConfig.RechargeID);
        NewGiftItemRenderer();
    }

    public void NewGiftItemRenderer()
    {
        var gift = m_CurNewGiftConfig;
        if (gift == null) return;
        var shop = ShopMGR.Inst;
        shop.SetShopShow(gift.ID, m_NewGiftBtn, false);
        float disc = Tav.ShopShowTable?.GetDataByID(gift.ID)?.Disc ?? 1f;
        if (m_AwardList != null)
        {
            m_AwardList.RemoveChildrenToPool();
            foreach (var pair in ItemMGR.Inst.ItemConfig(gift.ItemID)?.Content ?? new List<List<int>>())
            {
                if (pair.Count < 2) continue;
                var widget = (UiComponent)m_AwardList.AddItemFromPool();
                ItemMGR.Inst.SetItemPre(pair[0], widget, pair[1], false, -1, "");
            }
            m_AwardList.Arrange();
        }
        if (m_DisText != null)
        {
            // A bare number reads as a stray counter: the badge says what it counts, and a pack sold at full price shows none.
            m_DisText.Visible = disc < 1f;
            m_DisText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, UIManager.GetLanguage(DiscountLine), DiscountText(disc, CommonData.Instance.Language));
        }
        var original = shop.OriginalPriceText(m_NewRechargeRow, disc);
        if (m_NewOriginalpPice != null)
        {
            m_NewOriginalpPice.Visible = original != null;
            m_NewOriginalpPice.Text = original ?? "";
        }
        if (m_NewPrice != null) m_NewPrice.Text = shop.PriceText(m_NewRechargeRow);
    }

    /// <summary>The line the discount badge reads, "{0}% off" or "{0}折".</summary>
    public const int DiscountLine = 424;

    /// <summary>The discount as its language reads it (see <see cref="ShopMGR.DiscountNumber"/>).</summary>
    public static string DiscountText(float aDisc, ELanguageType aLanguage) => ShopMGR.DiscountNumber(aDisc, aLanguage);

    public void NewGiftBtnClick()
    {
        var gift = m_CurNewGiftConfig;
        if (gift == null) return;
        // The answer belongs to the pack tapped: a second tap while it is paid is refused on its own and
        // cannot take the paid pack's goods away, nor can the chain moving meanwhile change them.
        SDKHelper.Inst.Recharge(gift.RechargeID, (_, isOK) => NewGiftRechargeEnd(gift, isOK), null);
    }

    public void NewGiftRechargeEnd(TavShopNewGiftRow gift, bool isOK)
    {
        if (!isOK)
        {
            HitHelper.Show(56);
            return;
        }
        ClosePanel();
        var granted = ShopMGR.Inst.GrantPurchase(gift.RechargeID);
        if (granted != null) OpenChestPanel.Instance.ShowGranted(granted, null);
    }
}
