/*
 * Offers the battle buff under one of two ids, chosen by whether guide 6003 has ended. Refresh
 * makes that choice on each showing and after each grant, then redraws the texts and the button
 * from it. A click either starts a video, whose result arrives in LookEnd, or grants the buff at
 * once.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.ResourceBuffs;

/// <summary>The battle bonus for a video; before its guide is done, a free one instead.</summary>
public sealed class BattleBuffPanel : BuffOfferPanel<BattleBuffPanel>
{
    public UiLoader? mIconVideo;

    public BattleBuffPanel() => m_ID = 801;

    protected override string Component => "BattleBuff";
    protected override int Cap => CommonData.Instance.BattleBuffMax;

    public override void Inite()
    {
        base.Inite();
        mIconVideo = m_VideoBtn?.GetChild<UiLoader>("video");
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        Refresh();
    }

    /// <summary>
    /// m_ID must be set first: the row, the minutes, the effect text and the expiry are all looked
    /// up through it.
    /// </summary>
    public void Refresh()
    {
        bool paid = Player.Inst.IsGuideEnd(6003);
        m_ID = paid ? 801 : 808;
        m_buffRow = TavManager.GetSingleton().ResouceBuffTable?.GetDataByID(m_ID);
        if (m_VideoBtn != null)
            m_VideoBtn.Title = paid ? Minutes + " " + UIManager.GetLanguage(444) : UIManager.GetLanguage(335).Replace("{0}", Minutes);
        if (mIconVideo != null) mIconVideo.Visible = paid;
        ShowEffect(336);
        ReadTime();
        Enable(CanTake);
    }

    public override void VideoBtnClick()
    {
        // Id 808 skips the video and is granted directly.
        if (m_ID == 801) { SDKHelper.Inst.LookVideo(LookEnd, "400001"); return; }
        Granted();
        Refresh();
    }

    public void LookEnd(bool isOk)
    {
        if (!isOk) { HitHelper.Show(55); return; }
        Granted();
        // Granted has already read the new expiry, so the recorded number is the seconds left
        // including this grant.
        SDKHelper.Inst.RecordFunc("BattleBuffGet", Formula.CurStageLevelStage(), m_Time - DateEx.Now);
        Refresh();
    }
}
