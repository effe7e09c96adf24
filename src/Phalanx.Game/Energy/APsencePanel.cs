/*
 * Sells energy in two ways, with amounts and price taken from one shop row read in Inite. BuyClick
 * takes the diamonds first, while VideoClick waits for the video's result in VideoClickEnd. Both
 * then hand a callback to the top bar's icon flight and close the panel, and that callback adds
 * the energy, records the event and raises the task refresh.
 */
using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Energy;

/// <summary>The energy shop: a fixed amount for diamonds, another for a rewarded video.</summary>
public sealed class APsencePanel : BasePanel<APsencePanel>
{
    public TavShopRow? shopRow;
    public int mCost;
    public UiButton? m_ReturnBtn, m_BUYAP, m_VideoBtn;
    public UiLabel? m_item1, m_item2;
    public UiLoader? mBuyBtnIcon, mLookBtnIcon, mModel3D;

    public override void Inite()
    {
        MMaskType = MaskType.Nor;
        base.Inite("APsencePanel", false);
        CenterView();
        shopRow = TavManager.GetSingleton().ShopTable?.GetDataByID(Player.PhysicalID);
        // The row's price is per unit of energy: a price of 2 with a BuyNum of 10 costs 20.
        // Without a row the cost is 0, but BuyClick still refuses because it tests the row itself.
        mCost = (shopRow?.Price ?? 0) * (shopRow?.BuyNum ?? 0);
        var v = view!;
        m_BUYAP = v.GetChild<UiButton>("BUYAP");
        m_VideoBtn = v.GetChild<UiButton>("VideoBtn");
        m_ReturnBtn = v.GetChild<UiButton>("ReturnBtn");
        m_item1 = v.GetChild<UiLabel>("item1");
        m_item2 = v.GetChild<UiLabel>("item2");
        mBuyBtnIcon = m_item1?.GetChild<UiLoader>("icon");
        mLookBtnIcon = m_item2?.GetChild<UiLoader>("icon");
        mModel3D = v.GetChild<UiLoader>("Model");
        m_BUYAP?.OnClick.Add(BuyClick);
        m_VideoBtn?.OnClick.Add(VideoClick);
        m_ReturnBtn?.OnClick.Add(ClosePanel);
        if (m_BUYAP != null) m_BUYAP.Title = LogicTool.FormatNumber(mCost);
        var unit = UIManager.GetLanguage(50007);
        if (m_item1 != null) m_item1.Title = (shopRow?.BuyNum ?? 0).ToString(CultureInfo.InvariantCulture) + unit;
        if (m_item2 != null) m_item2.Title = (shopRow?.LookBuyNum ?? 0).ToString(CultureInfo.InvariantCulture) + unit;
        var hero = TavManager.GetSingleton().HeroUpTable?.GetDataByID(CommonData.Instance.SendHeroId);
        // The picture follows the hero in SendHeroId; without a table row for it the loader keeps
        // its current content.
        if (mModel3D != null && hero != null) mModel3D.Url = "SkelAnim/" + hero.SkelPer;
    }

    /// <summary>
    /// Buys energy with diamonds. The diamonds are taken at the tap, so a purchase that cannot be paid
    /// grants nothing; the energy arrives when the icon reaches the bar.
    /// </summary>
    public void BuyClick()
    {
        var p = Player.Inst;
        // The order matters: ReduceDiamonds changes the balance, so it runs only once the row
        // exists and the balance covers the cost. Its own refusal ends in the same message.
        if (shopRow == null || p.Diamonds < mCost || !p.ReduceDiamonds(mCost))
        {
            HitHelper.Show(310);
            return;
        }
        // The amount is fixed in a local here, so the delayed callback grants what was on sale at
        // the tap.
        int num = shopRow.BuyNum;
        TopMoneyPanel.Instance.FlyToTop(mBuyBtnIcon, () => BuyEnd(num));
        ClosePanel();
    }

    private static void BuyEnd(int num)
    {
        Player.Inst.AddPhysical(num, true);
        // Records 2 for a diamond purchase, where the video path records 1 under the same event
        // name.
        SDKHelper.Inst.RecordFunc("BuyAp", 2, Player.Inst.PlayerData.CurStage);
        GameEvents.TaskRefresh.Raise(TaskTP.BuyEnergy, num);
    }

    public void VideoClick() => SDKHelper.Inst.LookVideo(VideoClickEnd, "400006");

    public void VideoClickEnd(bool isOk)
    {
        // An unsuccessful video shows a message, grants nothing and leaves the panel open for
        // another try.
        if (!isOk) { HitHelper.Show(55); return; }
        int num = shopRow?.LookBuyNum ?? 0;
        TopMoneyPanel.Instance.FlyToTop(mLookBtnIcon, () => LookOkEnd(num));
        ClosePanel();
    }

    private static void LookOkEnd(int num)
    {
        Player.Inst.AddPhysical(num, true);
        SDKHelper.Inst.RecordFunc("BuyAp", 1, Player.Inst.PlayerData.CurStage);
        GameEvents.TaskRefresh.Raise(TaskTP.BuyEnergy, num);
    }
}
