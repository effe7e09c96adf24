/*
 * Closes itself and opens the lobby on the hero or the soldier page, with red dots that hint which
 * of the two has something waiting.
 */
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Lobby;

/// <summary>After a lost battle: shortcuts to the hero and the soldier screens.</summary>
public sealed class ToBeStrongerPanel : BasePanel<ToBeStrongerPanel>
{
    public UiButton? mToHero, mToSoldier, mClose;
    public UiNode? mHeroRed, mSoldierRed;

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("ToBeStrongerPanel", false);
        CenterView();
        mToHero = view!.GetChild<UiButton>("Button_HeroUp");
        mToSoldier = view.GetChild<UiButton>("Button_SoldierUp");
        mToHero?.OnClick.Add(ToHeroClick);
        mToSoldier?.OnClick.Add(ToSoldierClick);
        mClose = view.GetChild<UiButton>("ReturnBtn");
        mClose?.OnClick.Add(ClosePanel);
        mHeroRed = mToHero?.GetChild("red");
        mSoldierRed = mToSoldier?.GetChild("red");
    }

    public override void ShowPanel()
    {
        // While feature 1050 is closed the call ends here with nothing shown, and the caller is
        // not told.
        if (!FuncOpenMGR.Inst.IsFuncOpen(1050)) return;
        base.ShowPanel();
        // The dots are read at each showing and do not follow later changes while the popup stays
        // open.
        if (mHeroRed != null) mHeroRed.Visible = HeroMGR.Inst.IsMainRed();
        if (mSoldierRed != null) mSoldierRed.Visible = SoldierMGR.Inst.IsMainRed();
    }

    public void ToHeroClick()
    {
        // The popup goes first; the lobby then switches page, or shows the page again if it was
        // closed with the lobby.
        ClosePanel();
        MainBasePanel.Instance.ShowPanel(MainPanelType.LeaderUpPanel);
    }

    public void ToSoldierClick()
    {
        ClosePanel();
        MainBasePanel.Instance.ShowPanel(MainPanelType.SoldierUpPanel);
    }
}
