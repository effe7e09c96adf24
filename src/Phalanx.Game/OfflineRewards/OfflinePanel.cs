/*
 * Works out the coin reward for an absence, shows it, pays it once and then passes control to the
 * caller's callback. ShowPanel either continues at once, when there is too little to pay, or fills
 * in the amounts and starts the count-up, the per-frame video check and the delayed plain button.
 * NoBtn and LookEnd are the two ways to pay; both set the shared taken flag, drop the saved start
 * time and end in Fly. Every route finishes through Continue, so the lobby's entry chain goes on.
 */
using System.Collections;
using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.OfflineRewards;

/// <summary>
/// Coins for the minutes the player was away: by stage and hero levels, capped, with the resource-buff
/// bonus; taken plain (offered only after a delay) or doubled by a rewarded video.
/// </summary>
public sealed class OfflinePanel : BasePanel<OfflinePanel>
{
    /// <summary>
    /// Key of the saved start of the unpaid absence, in seconds. Only a payout removes it, so
    /// closing the game before taking the coins keeps the earlier start.
    /// </summary>
    public const string OfflineStamp = "OfflineTime";

    public UiButton? m_NoBtn, m_VideoBtn;
    public UiController? m_VideoBtn_Ctr;
    public UiText? m_Time, m_AddCoin, m_Num;
    public UiNode? mCoinImg;
    /// <summary>
    /// The amount paid, bonus included; m_OldOfflineCoin is the amount before the bonus, where the
    /// count-up starts.
    /// </summary>
    public int m_OfflineCoin;
    public int m_OldOfflineCoin;
    public long offlineTime;
    public Action? m_callback;
    public Routine? mNumberRoutine;
    public float mNumberSpeed = 0.01f;
    public int aNumberMaxChange = 10;
    public float mAwardBaseDelay = 0.5f;
    /// <summary>
    /// Seconds left until the next check for a ready video.
    /// </summary>
    public float t0;

    /// <summary>Draws the stand-in digits of the count-up; tests set a seeded one.</summary>
    public Random Random = new();

    private UiTweener? noDelay, noFade, noScale, bonusFade;
    /// <summary>
    /// Set by the first payout and cleared at each showing, so one showing pays once.
    /// </summary>
    private bool taken;

    public override void Inite()
    {
        MMaskType = MaskType.Nor;
        base.Inite("Offline", false);
        CenterView();
        var v = view!;
        m_NoBtn = v.GetChild<UiButton>("NoBtn");
        m_VideoBtn = v.GetChild<UiButton>("VideoBtn");
        m_VideoBtn_Ctr = m_VideoBtn?.GetController("loading");
        m_Time = v.GetChild<UiText>("Time");
        m_AddCoin = v.GetChild<UiText>("AddCoin");
        m_Num = v.GetChild<UiText>("Num");
        mCoinImg = v.GetChild("n26");
        m_NoBtn?.OnClick.Add(NoBtn);
        m_VideoBtn?.OnClick.Add(VideoBtnClick);
        if (m_NoBtn != null) m_NoBtn.Title = UIManager.GetLanguage(115013);
        if (m_VideoBtn != null) m_VideoBtn.Title = UIManager.GetLanguage(115014);
        if (v.GetChild<UiText>("title") is { } title) title.Text = UIManager.GetLanguage(115009);
    }

    public void ShowPanel(Action? aCallBack)
    {
        m_callback = aCallBack;
        var p = Player.Inst;
        if (p.LineOutTime <= 0)
        {
            Continue();
            return;
        }
        long start = p.OpenFuncTime(OfflineStamp);
        // With no start saved yet, the last save's time is used, turned from milliseconds into
        // seconds.
        if (start == -1)
        {
            start = p.LineOutTime / 1000;
            p.SaveOneOpenFunc(OfflineStamp, start);
        }
        var c = CommonData.Instance;
        // Whole minutes only, so 119 s count as 1; a clock set back gives 0, not a negative time.
        long minutes = Math.Max(0, (DateEx.Now - start) / 60);
        offlineTime = minutes;
        if (minutes < c.OfflineCoinMin)
        {
            Continue();
            return;
        }
        var buffs = ResouceBuffMGR.Inst;
        // The buff is in hours and the cap in minutes: an effect of 2 adds 120 minutes.
        long cap = c.OfflineCoinMax + (long)(buffs.ResouceBuffEffect(RBuffEType.OffLineTime) * 60);
        offlineTime = Math.Min(minutes, cap);
        if (m_Time != null) m_Time.Text = DateEx.ToDDHHMMBySec(offlineTime * 60);

        double bonus = buffs.ResouceBuffEffect(RBuffEType.OffLineUp);
        if (m_AddCoin != null)
        {
            m_AddCoin.Visible = bonus > 0;
            if (bonus > 0)
            {
                // The buff rows hold single-precision fractions; 0.1 reads "10", not "10.0000001".
                m_AddCoin.Text = "(+" + Math.Round(bonus * 100, 4).ToString("0.##", CultureInfo.InvariantCulture) + "%)";
                m_AddCoin.Alpha = 0;
            }
        }
        m_OldOfflineCoin = OfflineCoins(offlineTime);
        // Rounded up in the player's favour: 101 coins with a bonus of 0.1 give 111.1, paid as
        // 112.
        m_OfflineCoin = (int)Math.Min(int.MaxValue, Math.Ceiling((1 + bonus) * m_OldOfflineCoin));
        if (m_Num != null) m_Num.Text = LogicTool.FormatNumber(m_OldOfflineCoin);
        StopCountUp();
        if (bonus > 0)
        {
            // The count-up needs a running scene; without one the final amount is written
            // directly.
            if (SceneHost.HasCurrent) mNumberRoutine = UIManager.Inst.StartRoutine(CountUp(m_OldOfflineCoin, m_OfflineCoin));
            else if (m_Num != null) m_Num.Text = LogicTool.FormatNumber(m_OfflineCoin);
            if (m_AddCoin != null) bonusFade = m_AddCoin.TweenFade(1f, mNumberSpeed * aNumberMaxChange).SetDelay(mAwardBaseDelay);
        }

        taken = false;
        base.ShowPanel();
        var ui = UIManager.Inst;
        // Removing before adding keeps a single subscription when the panel is shown twice without
        // a close.
        ui.UpdateAction -= OnUpdate;
        ui.UpdateAction += OnUpdate;
        t0 = 0;
        if (m_VideoBtn != null) m_VideoBtn.Touchable = true;
        if (m_NoBtn != null)
        {
            var no = m_NoBtn;
            no.Touchable = true;
            no.Visible = false;
            no.Alpha = 0;
            no.SetScale(0, 0);
            // A delayed call left from an earlier showing would bring the button back too soon.
            KillNoTweens();
            // The wait is at least 3 s, even when LineOffVideoTime is smaller.
            noDelay = UiTweens.DelayedCall(Math.Max(3f, p.LineOffVideoTime), () =>
            {
                no.Visible = true;
                noFade = no.TweenFade(1f, 0.25f);
                noScale = no.TweenScale(new System.Numerics.Vector2(1, 1), 0.2f);
            }, no);
        }
    }

    public override void ShowPanel() => ShowPanel(null);

    /// <summary>Coins for the paid minutes before any bonus: (stage base + rate × hero levels) per minute.</summary>
    public static int OfflineCoins(long minutes)
    {
        var account = Player.Inst.PlayerData;
        float perMinute = TavManager.GetSingleton().StageLootTable?.GetDataByID(Player.Inst.ShownStage)?.OfflineBase ?? 0f;
        long levels = 0;
        foreach (var hero in account.HeroAttrList.Data.Values) levels += hero.Level;
        // With a base of 2, a rate of 0.5, 10 hero levels in total and 60 minutes: (2 + 5) × 60 =
        // 420.
        float coins = (perMinute + CommonData.Instance.OfflineCoinRota * levels) * minutes;
        return (int)Math.Clamp(Math.Floor(coins), 0, int.MaxValue);
    }

    private IEnumerator CountUp(int from, int to)
    {
        if (m_Num != null) m_Num.Text = LogicTool.FormatNumber(from);
        yield return new WaitForSecondsRealtime(mAwardBaseDelay);
        // From 100 to 200 in 10 changes the step is 10, showing 100 to 190 before the end value;
        // small gaps still move by 1.
        long step = Math.Max((to - (long)from) / Math.Max(1, aNumberMaxChange), 1);
        long shown = from;
        int digits = to.ToString(CultureInfo.InvariantCulture).Length;
        long low = (long)Math.Pow(10, digits - 1), high = (long)Math.Pow(10, digits);
        for (int i = 0; i < aNumberMaxChange; i++)
        {
            // Past the target, random digits of the same length run instead: for a target of 250,
            // anything from 100 to 999.
            if (shown > to) shown = Random.NextInt64(low, high);
            if (m_Num != null) m_Num.Text = shown.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(mNumberSpeed);
            shown += step;
        }
        if (m_Num != null) m_Num.Text = LogicTool.FormatNumber(to);
        mNumberRoutine = null;
    }

    private void StopCountUp()
    {
        if (mNumberRoutine != null && UIManager.IsOnDestroy()) UIManager.Inst.StopRoutine(mNumberRoutine);
        mNumberRoutine = null;
        bonusFade?.Kill();
        bonusFade = null;
    }

    private void KillNoTweens()
    {
        noDelay?.Kill();
        noFade?.Kill();
        noScale?.Kill();
        noDelay = noFade = noScale = null;
    }

    public override void ClosePanel()
    {
        // Stopped before hiding, or the count-up and the delayed button would go on working on a
        // closed panel.
        StopCountUp();
        KillNoTweens();
        base.ClosePanel();
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= OnUpdate;
    }

    private void Continue()
    {
        var cb = m_callback;
        // Cleared before the call, so it runs once and a new callback set during the call is not
        // wiped.
        m_callback = null;
        cb?.Invoke();
    }

    public void NoBtn()
    {
        if (taken) return;
        taken = true;
        var p = Player.Inst;
        p.AddCoin(m_OfflineCoin);
        SDKHelper.Inst.RecordFunc("OfflineGet", 2, offlineTime);
        p.RemoveFuncSave(OfflineStamp);
        GameEvents.TaskRefresh.Raise(TaskTP.GetOfflineRwd, 1);
        Fly(15, 15);
    }

    public void VideoBtnClick() => SDKHelper.Inst.LookVideo(LookEnd, ADPlacementID.OfflineRwd);

    public void LookEnd(bool isOk)
    {
        // A failed video leaves taken unset, so either button can still be used.
        if (!isOk)
        {
            HitHelper.Show(55);
            return;
        }
        // The plain take may have been tapped while the video played; the absence is paid once.
        if (taken) return;
        taken = true;
        var p = Player.Inst;
        // Doubled as a long, since 1,500,000,000 × 2 would overflow an int; the result is capped
        // instead.
        p.AddCoin((int)Math.Min(int.MaxValue, 2L * m_OfflineCoin));
        SDKHelper.Inst.RecordFunc("OfflineGet", 1, offlineTime);
        p.RemoveFuncSave(OfflineStamp);
        Fly(30, 20);
        GameEvents.TaskRefresh.Raise(TaskTP.GetOfflineDoubleRwd, 1);
        // A doubled take counts for both tasks, a plain one only for this.
        GameEvents.TaskRefresh.Raise(TaskTP.GetOfflineRwd, 1);
    }

    private void Fly(int coins, float time)
    {
        if (m_NoBtn != null) m_NoBtn.Touchable = false;
        if (m_VideoBtn != null) m_VideoBtn.Touchable = false;
        var target = TopMoneyPanel.HasInstance ? TopMoneyPanel.Instance.CoinIcon : null;
        // With no icon to fly from or to, the panel closes and continues at once; otherwise the
        // flight receives both steps as callbacks.
        if (mCoinImg == null || target == null)
        {
            ClosePanel();
            Continue();
            return;
        }
        UiRoot.Inst.Touchable = false;
        FlyAnima.Inst.FlyCoin(mCoinImg, target, coins, time, ClosePanel, Continue);
    }

    public void OnUpdate()
    {
        // Unscaled time keeps the half-second check going when game time is slowed or stopped.
        t0 -= UIManager.Inst.Host.Clock.UnscaledDeltaTime;
        if (t0 > 0) return;
        t0 = 0.5f;
        bool ready = SDKManager.Inst?.SDKAdReadyOK() == true;
        if (m_VideoBtn_Ctr != null) m_VideoBtn_Ctr.SelectedIndex = ready ? 0 : 1;
    }
}
