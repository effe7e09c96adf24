/*
 * Offers the coin buff, id 800, in return for a watched video. Since the id never changes, the row
 * and its texts are set once in Inite, while each showing reads the expiry again. LookEnd grants
 * the buff only if the video succeeded, then locks or frees the button.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Ui;

namespace Phalanx.Game.ResourceBuffs;

/// <summary>The coin bonus for a video.</summary>
public sealed class CoinBuffPanel : BuffOfferPanel<CoinBuffPanel>
{
    public CoinBuffPanel() => m_ID = 800;

    protected override string Component => "CoinBuff";
    protected override int Cap => CommonData.Instance.CoinBuffMax;

    public override void Inite()
    {
        base.Inite();
        // Must come before ShowEffect and Minutes, which both read this row.
        m_buffRow = TavManager.GetSingleton().ResouceBuffTable?.GetDataByID(m_ID);
        ShowEffect(337);
        if (m_VideoBtn != null) m_VideoBtn.Title = Minutes + " " + UIManager.GetLanguage(444);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        ReadTime();
        Enable(CanTake);
    }

    public override void VideoBtnClick() => SDKHelper.Inst.LookVideo(LookEnd, "400002");

    public void LookEnd(bool isOk)
    {
        if (!isOk) { HitHelper.Show(55); return; }
        Granted();
        SDKHelper.Inst.RecordFunc("CoinBuffGet", Formula.CurStageLevelStage(), m_Time - DateEx.Now);
        // Granted has just moved m_Time, so the cap is checked again.
        Enable(CanTake);
    }
}
