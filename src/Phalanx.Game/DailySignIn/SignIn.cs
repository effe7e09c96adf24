using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.DailySignIn;

/// <summary>
/// The daily sign-in: seven day rewards, today's taken once a day as it is or doubled by a video. The first
/// week has its own rewards and shows the hero its seventh day gives.
/// </summary>
public sealed class SignIn : BasePanel<SignIn>
{
    public const string SignStamp = "Sign";
    public const float ModelScale = 0.8f;

    public UiController? m_Landing, m_FirstWeek;
    public UiButton? m_ReturnBtn, m_TakeReward, m_DoubleTakeReward;
    public UiLoader? mModel3D;
    public readonly UiLabel?[] m_DayAwardItems = new UiLabel?[7];
    public int curDay = 1;
    public bool isFirstWeek;
    public bool isSigned;
    public TavSignInRow? curSignRow;
    public Action? m_callBack;

    private static TavSignInTable? Table => TavManager.GetSingleton().SignInTable;

    public override void Inite()
    {
        MMaskType = MaskType.Nor;
        base.Inite("SignIn", true);
        CenterView();
        var v = view!;
        m_Landing = v.GetController("Landing");
        m_FirstWeek = v.GetController("FirstWeek");
        m_ReturnBtn = v.GetChild<UiButton>("ReturnBtn");
        m_TakeReward = v.GetChild<UiButton>("TakeReward");
        m_DoubleTakeReward = v.GetChild<UiButton>("DoubleTakeReward");
        mModel3D = v.GetChild<UiLoader>("SkelAnim");
        for (int i = 0; i < 7; i++) m_DayAwardItems[i] = v.GetChild<UiLabel>("Day" + (i + 1));
        m_ReturnBtn?.OnClick.Add(ReturnClick);
        m_TakeReward?.OnClick.Add(TakeRewardClick);
        m_DoubleTakeReward?.OnClick.Add(VideoClick);
        if (m_TakeReward != null) m_TakeReward.Title = UIManager.GetLanguage(115013);
        if (m_DoubleTakeReward != null) m_DoubleTakeReward.Title = UIManager.GetLanguage(115014);
        if (v.GetChild<UiText>("title") is { } title) title.Text = UIManager.GetLanguage(115010);
    }

    /// <summary>Shows the week; <paramref name="aCallBack"/> runs once the screen is done with, claimed or not.</summary>
    public void ShowPanel(Action? aCallBack)
    {
        m_callBack = aCallBack;
        base.ShowPanel();
        ComputeWeek();
        RefreshItem();
    }

    public override void ShowPanel() => ShowPanel(null);

    private void ComputeWeek()
    {
        isSigned = !Player.Inst.IsOneOpenFunc(SignStamp);
        int d = Math.Max(0, SignInMGR.Inst.AllSignDay);
        if (isSigned)
        {
            if (m_Landing != null) m_Landing.SelectedIndex = 1;
            d = Math.Max(0, d - 1);
        }
        else if (m_Landing != null) m_Landing.SelectedIndex = 0;
        isFirstWeek = d < 7;
        curDay = d % 7 + 1;
        if (m_FirstWeek != null) m_FirstWeek.SelectedIndex = d > 6 ? 1 : 0;
        if (mModel3D == null) return;
        mModel3D.Visible = isFirstWeek;
        if (!isFirstWeek) return;
        var table = Table;
        var last = table == null || table.RowNum == 0 ? null : table.GetDataByRow(table.RowNum - 1);
        var item = last == null ? null : TavManager.GetSingleton().ItemTable?.GetDataByID(last.Award1);
        var hero = item == null ? null : TavManager.GetSingleton().HeroUpTable?.GetDataByID(item.Link);
        if (hero == null) return;
        mModel3D.Url = "SkelAnim/" + hero.SkelPer;
        mModel3D.SetScale(ModelScale, ModelScale);
    }

    public void RefreshItem()
    {
        curSignRow = null;
        for (int day = 1; day <= 7; day++) SetItemAward(day, m_DayAwardItems[day - 1]);
    }

    private void SetItemAward(int day, UiLabel? label)
    {
        var row = Table?.GetDataByID(day);
        if (row == null || label == null)
        {
            if (day == curDay) curSignRow = row;
            return;
        }
        label.Title = UIManager.GetLanguage(row.Name);
        bool taken;
        var select = label.GetChild("select");
        if (day == curDay)
        {
            curSignRow = row;
            if (label.GetController("Day") is { } c) c.SelectedIndex = 0;
            if (select != null) select.Visible = !isSigned;
            taken = isSigned;
        }
        else
        {
            if (label.GetController("Day") is { } c) c.SelectedIndex = 1;
            if (select != null) select.Visible = false;
            taken = day < curDay;
        }
        var (item, count) = WeekAward(row);
        if (label.GetChild("Reward") is UiComponent reward) ItemMGR.Inst.SetItemPre(item, reward, count, taken, -1, "");
        if (label.GetController("TakenOrNot") is { } t) t.SelectedIndex = taken ? 0 : 1;
    }

    private (int Item, int Count) WeekAward(TavSignInRow row) => isFirstWeek ? (row.Award1, row.Num1) : (row.Award2, row.Num2);

    /// <summary>Closing without a claim hands on to whoever opened the screen, so the lobby's chain goes on.</summary>
    public void ReturnClick()
    {
        ClosePanel();
        var cb = m_callBack;
        m_callBack = null;
        cb?.Invoke();
    }

    public void TakeRewardClick() => Claim(1, 2);

    public void VideoClick() => SDKHelper.Inst.LookVideo(VideoClickEnd, ADPlacementID.SignIn);

    public void VideoClickEnd(bool isOk)
    {
        if (!isOk)
        {
            TakeRewardClick();
            HitHelper.Show(55);
            return;
        }
        Claim(2, 1);
    }

    /// <summary>
    /// Today's reward times <paramref name="times"/>. Once today is stamped nothing more is granted, so a
    /// tap that lands while a video plays, or a second answer, can never claim the day twice.
    /// </summary>
    private void Claim(int times, int analyticsKind)
    {
        if (curSignRow == null || !Player.Inst.IsOneOpenFunc(SignStamp)) return;
        var (item, count) = WeekAward(curSignRow);
        var grant = new Dictionary<int, int> { [item] = count * times };
        SDKHelper.Inst.RecordFunc("SifnIn", analyticsKind, item, count * times);
        var cb = m_callBack;
        m_callBack = null;
        ClosePanel();
        // Stamped before the show starts: its summary may hand on to the chain, which asks whether today is signed.
        SignInMGR.Inst.Sign();
        Player.Inst.SaveOneOpenFunc(SignStamp, -2);
        isSigned = true;
        OpenChestPanel.Instance.ShowPanel(grant, cb);
    }
}
