using System.Numerics;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Energy;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Settings;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Lobby;

/// <summary>
/// The bar across the top of the lobby: coins, energy and diamonds, the energy countdown and the head button.
/// It regenerates energy while shown and for the time the game was away, and flies energy icons.
/// </summary>
public sealed class TopMoneyPanel : BasePanel<TopMoneyPanel>
{
    public UiLabel? CoinLable, PhysicalLable, DiamondsLable;
    public UiLoader? CoinIcon, mPhyIcon;
    public UiText? mPhTimeText;
    public UiController? ShowHeadCotr;
    public UiButton? mHeadBtn;
    public UiLoader? StageLoad;
    public UiText? StairText;
    public UiComponent? StarPro;
    public int mPhysicalOneTime;
    public float CurPhysicalOneTime;
    public long mLastTimeStamp;
    public float mY = 110;

    /// <summary>The star bar's value and maximum, as the head shows them.</summary>
    public (int Value, int Max) StarProgress { get; private set; }

    private static Player P => Player.Inst;

    /// <summary>Puts a page's top element just under the currency bar, a fifth of the bar's height clear of it.</summary>
    public static void PlaceBelow(UiNode? node)
    {
        if (node != null && Instance.view is { } bar) node.Y = bar.Y + 1.2f * bar.Height;
    }

    public override void Inite()
    {
        base.Inite("TopMoneyPanel", false);
        var v = view!;
        MainBasePanel.Instance.view?.AddChild(v);
        float inset = SDKManager.Inst?.getSafeInset() ?? 0f;
        DebugTools.Log("==>SFA: " + inset.ToString(System.Globalization.CultureInfo.InvariantCulture));
        mY = inset + v.Height * 0.7f;
        v.SetPosition(UiRoot.Inst.Width * 0.5f, mY);
        v.Width = UiRoot.Inst.Width;
        mPhysicalOneTime = Math.Max(1, CommonData.Instance.PhysicalOneTime);
        CoinLable = v.GetChild<UiLabel>("Money");
        PhysicalLable = v.GetChild<UiLabel>("Energy");
        DiamondsLable = v.GetChild<UiLabel>("Diamond");
        CoinIcon = CoinLable?.GetChild<UiLoader>("icon");
        mPhyIcon = PhysicalLable?.GetChild<UiLoader>("icon");
        mPhTimeText = v.GetChild<UiText>("PhTime");
        ShowHeadCotr = v.GetController("ShowHead");
        InitHead();
        CoinLable?.OnClick.Add(CoinClick);
        DiamondsLable?.OnClick.Add(DiamondsClick);
        PhysicalLable?.OnClick.Add(ClickPhysical);
        RefreshCoin();
        RefreshPhysical();
        RefreshDiamonds();
        GameEvents.Coin.Listen(RefreshCoin);
        GameEvents.Physical.Listen(RefreshPhysical);
        GameEvents.Diamonds.Listen(RefreshDiamonds);
        OnEnterGame();
        mLastTimeStamp = DateEx.CurMilliTimeStamp();
    }

    private void InitHead()
    {
        mHeadBtn = view!.GetChild<UiButton>("Head");
        StageLoad = mHeadBtn?.GetChild<UiLoader>("stage");
        StairText = mHeadBtn?.GetChild<UiText>("stair");
        StarPro = mHeadBtn?.GetChild<UiComponent>("StarPro");
        mHeadBtn?.OnClick.Add(HeadBtnClick);
        RefreshName();
        // The portrait of the hero taken into battle from the first look, not only after the player changes heroes:
        // until then the head showed an empty frame.
        RefreshFight();
        GameEvents.Rename.Listen(RefreshName);
        GameEvents.FightHero.Listen(RefreshFight);
    }

    public void ShowPanel(bool isShowSet)
    {
        base.ShowPanel();
        ShowStage();
        var ui = UIManager.Inst;
        ui.UpdateAction -= UpdatePhysical;
        ui.UpdateAction += UpdatePhysical;
        if (ShowHeadCotr != null) ShowHeadCotr.SelectedIndex = isShowSet ? 0 : 1;
        RefreshCoin();
        RefreshPhysical();
        RefreshDiamonds();
    }

    public override void ShowPanel() => ShowPanel(true);

    public override void ClosePanel()
    {
        if (view != null) view.Visible = false;
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= UpdatePhysical;
    }

    public void RefreshCoin() { if (CoinLable != null) CoinLable.Title = LogicTool.FormatNumber(P.Coin); }

    public void RefreshDiamonds() { if (DiamondsLable != null) DiamondsLable.Title = LogicTool.FormatNumber(P.Diamonds); }

    public void RefreshPhysical()
    {
        var c = CommonData.Instance;
        int e = P.Physical;
        if (mPhTimeText != null) mPhTimeText.Visible = e < c.PhysicalMax;
        if (PhysicalLable != null) PhysicalLable.Title = LogicTool.FormatNumber(e);
        if (e == c.BattleCostPhysical - 1 && PhysicalLable != null) RecoverAPPanel.Instance.ShowPanel(PhysicalLable);
    }

    public void RefreshName() { if (mHeadBtn != null) mHeadBtn.Title = P.PlayerData?.Name ?? ""; }

    public void RefreshFight()
    {
        var row = TavManager.GetSingleton().HeroUpTable?.GetDataByID(P.PlayerData.FightHeroID);
        if (row != null && mHeadBtn != null) mHeadBtn.Icon = UIManager.UIPathF + row.Icon;
    }

    public void ShowStage()
    {
        Formula.StageLevelAnalysis(P.ShownStage, out int stage, out int stair, out int star);
        StarProgress = (star, CommonData.Instance.MaxStar);
        if (StarPro?.GetChild("bar") is { } bar) bar.Width = StarPro.Width * star / Math.Max(1, CommonData.Instance.MaxStar);
        if (StairText != null) StairText.Text = stair.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (StageLoad != null) StageLoad.Url = UIManager.UIPathF + "lv" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- taps ----

    private static bool Gate(int feature)
    {
        if (FuncOpenMGR.Inst.IsFuncOpen(feature)) return true;
        var row = FuncOpenMGR.Inst.FuncOpenTable?.GetDataByID(feature);
        if (row != null) HitHelper.Show(row.UnlockDes);
        return false;
    }

    public void CoinClick() { if (Gate(2018)) ShopPanel.Instance.ShowPanel(2, 9); }

    public void DiamondsClick() { if (Gate(2017)) ShopPanel.Instance.ShowPanel(2, 8); }

    public void ClickPhysical() { if (Gate(1011)) APsencePanel.Instance.ShowPanel(); }

    public void HeadBtnClick() => RenamePanel.Instance.ShowPanel();

    // ---- energy regeneration ----

    /// <summary>Credits the seconds since the last tick; whole periods become energy points.</summary>
    public void UpdatePhysical()
    {
        long now = DateEx.CurMilliTimeStamp();
        CurPhysicalOneTime += (now - mLastTimeStamp) * 0.001f;
        mLastTimeStamp = now;
        if (mPhTimeText != null) mPhTimeText.Text = LogicTool.FormatTimeMS(mPhysicalOneTime - CurPhysicalOneTime);
        if (CurPhysicalOneTime < mPhysicalOneTime) return;
        int n = 1;
        float rest = 0;
        if (CurPhysicalOneTime > 2 * mPhysicalOneTime)
        {
            n = (int)MathF.Floor(CurPhysicalOneTime / mPhysicalOneTime);
            rest = CurPhysicalOneTime % mPhysicalOneTime;
        }
        CurPhysicalOneTime = rest;
        P.AddPhysical(n, false);
        if (mPhTimeText != null) mPhTimeText.Visible = P.Physical < CommonData.Instance.PhysicalMax;
    }

    /// <summary>The energy earned while the game was closed, from the last save's time.</summary>
    public void OnEnterGame()
    {
        long away = P.LineOutTime;
        if (away <= 0) return;
        double x = Math.Max(0, DateEx.CurMilliTimeStamp() - away) * 0.001;
        int n = (int)Math.Floor(x / mPhysicalOneTime);
        CurPhysicalOneTime = (float)(x % mPhysicalOneTime);
        if (n > 0) P.AddPhysical(n, false);
    }

    // ---- flying energy icons ----

    /// <summary>Flies a copy of an icon from the bar's energy icon to the icon's place in 1 s.</summary>
    public void FlyToBattle(UiLoader? aAp, Action? aCallBack)
    {
        if (aAp?.Parent == null || mPhyIcon == null || !mPhyIcon.OnStage) { aCallBack?.Invoke(); return; }
        var copy = CopyOf(aAp);
        aAp.Parent.AddChild(copy);
        var target = new Vector2(aAp.X, aAp.Y);
        var start = aAp.Parent.GlobalToLocal(mPhyIcon.LocalToGlobal(Vector2.Zero));
        copy.SetPosition(start.X, start.Y);
        copy.TweenMove(target, 1f).OnComplete(() =>
        {
            copy.RemoveFromParent();
            copy.Dispose();
            aCallBack?.Invoke();
        });
    }

    /// <summary>Flies a copy of an icon from where it is to the bar's energy icon in 1.5 s.</summary>
    public void FlyToTop(UiLoader? aAp, Action? aCallBack)
    {
        if (aAp == null || mPhyIcon?.Parent == null || !aAp.OnStage) { aCallBack?.Invoke(); return; }
        var copy = CopyOf(aAp);
        // Above everything while it flies: the popup it came from closes at once.
        UiRoot.Inst.AddChild(copy);
        var g = aAp.LocalToGlobal(Vector2.Zero);
        var rootStart = UiRoot.Inst.GlobalToLocal(g);
        copy.SetPosition(rootStart.X, rootStart.Y);
        var end = UiRoot.Inst.GlobalToLocal(mPhyIcon.LocalToGlobal(Vector2.Zero));
        copy.TweenMove(end, 1.5f).OnComplete(() =>
        {
            copy.RemoveFromParent();
            copy.Dispose();
            aCallBack?.Invoke();
        });
    }

    private static UiLoader CopyOf(UiLoader l)
    {
        var c = new UiLoader { Name = "fly", Url = l.Url, Fill = l.Fill, Touchable = false };
        c.SetSize(l.Width, l.Height);
        return c;
    }
}
