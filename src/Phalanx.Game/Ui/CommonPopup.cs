/*
 * Runs one reusable dialog window that callers fill and show through Popup. Each Popup call
 * replaces the callbacks, picks the button page, fills either the text or the item list, and only
 * then shows the panel. The OK, buy and ad buttons ask their callback whether to close, and each
 * way out ends in ClosePanel, which clears the list and runs m_CallBack. Popup2 and PopupItems
 * leave this window alone and hand their items to CongratulationsPanel.
 */
using Phalanx.Game.Progression;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// The general modal popup: a title, a text or a list of items, and a button set whose callbacks say
/// whether it closes. Every callback belongs to the popup call that set it and runs at most once.
/// </summary>
public sealed class CommonPopup : BasePanel<CommonPopup>
{
    public const string UIName = "CommonPopup";

    /// <summary>
    /// Indexed by the AwardTp value, so the order here has to match that enum.
    /// </summary>
    public static readonly string[] AwardURL = ["ui://KX/RewardSmall", "ui://KX/Reward", "ui://KX/RewardBig"];

    public UiText? m_title;
    public UiText? m_ComtentMiddle;
    public UiText? m_ComtentUp;
    public UiButton? m_Close;
    public UiList? m_list;
    public UiButton? m_Buy2;
    public UiButton? m_VideoBtn;
    public UiButton? m_OK;
    public UiTransition? m_t0;
    public UiController? m_BtnContr;

    /// <summary>
    /// Scratch map reused by PopupItems and GetClearItemDic; each of them empties it first.
    /// </summary>
    public readonly Dictionary<int, int> m_TempItem = new();

    /// <summary>
    /// True closes the popup and false keeps it open; a null callback closes it too.
    /// </summary>
    public Func<bool>? mOK_Callback;
    public Func<bool>? mBuy_Callback;
    public Func<bool>? mAd_Callback;
    /// <summary>
    /// Runs only after the Close button; closing through the mask drops it without a call.
    /// </summary>
    public Action? mClose_Callback;
    /// <summary>
    /// Runs on whichever close hides a shown popup, button or mask alike.
    /// </summary>
    public Action? m_CallBack;

    public override void Inite()
    {
        // The view is loaded here directly instead of through the base Inite, so the popup is
        // neither stretched to full screen nor added to PanelManager. It has to be set before
        // CenterView, which does nothing while view is null.
        view = UIManager.LoadPanel(UIName);
        view.Visible = false;
        MMaskType = MaskType.Close;
        CenterView();
        m_BtnContr = view.GetController("Btn");
        m_title = view.GetChild("title") as UiText;
        m_ComtentMiddle = view.GetChild("ComtentMiddle") as UiText;
        m_ComtentUp = view.GetChild("ComtentUp") as UiText;
        m_Close = view.GetChild("Close") as UiButton;
        m_list = view.GetChild("list") as UiList;
        m_Buy2 = view.GetChild("Buy2") as UiButton;
        m_VideoBtn = view.GetChild("VideoBtn") as UiButton;
        m_OK = view.GetChild("OK") as UiButton;
        m_t0 = view.GetTransition("t0");
        m_Close?.OnClick.Set(OnClickCloseBtn);
        m_Buy2?.OnClick.Set(OnClickBuyBtn);
        m_OK?.OnClick.Set(OnClickOKBtn);
        m_VideoBtn?.OnClick.Set(OnClickAdBtn);
    }

    /// <summary>The general popup with a map of item id → count.</summary>
    public void Popup(UIPopTp aTp, string aTitle, string aContent, bool isHaveClose = true, Dictionary<int, int>? items = null,
        AwardTp awardTp = AwardTp.Nor, Action? aCallBack = null, Func<bool>? aOK = null, Func<bool>? aAD = null,
        Func<bool>? aMoney = null, Action? aClose = null, string aMoneyText = "", string aOKText = "", string aADText = "",
        string aMoneyIcon = "")
    {
        mOK_Callback = aOK;
        mBuy_Callback = aMoney;
        mAd_Callback = aAD;
        mClose_Callback = aClose;
        m_CallBack = aCallBack;
        if (m_title != null) m_title.Text = aTitle ?? "";
        SetButtons(aTp);
        FillContent(aContent, items?.Select(kv => (kv.Key, kv.Value)).ToList(), awardTp);
        if (m_Buy2 != null)
        {
            m_Buy2.Icon = UIManager.UIPathF + aMoneyIcon;
            m_Buy2.Title = aMoneyText ?? "";
        }
        if (m_VideoBtn != null) m_VideoBtn.Title = string.IsNullOrEmpty(aADText) ? UIManager.GetLanguage(429) : aADText;
        if (m_OK != null) m_OK.Title = string.IsNullOrEmpty(aOKText) ? UIManager.GetLanguage(428) : aOKText;
        if (m_Close != null) m_Close.Visible = isHaveClose;
        ShowPanel();
    }

    /// <summary>The older form: items as [id, count] pairs, the buy button by currency; OK and buy share a callback.</summary>
    public void Popup(UIPopTp aTp, string aTitle, string aContent, bool isHaveClose, List<int[]>? items, AwardTp aRewardTp,
        CurrencyTP aBtnTp, string aBtnTitle, Func<bool>? aOK, Func<bool>? aAD, Action? aClose)
    {
        mOK_Callback = aOK;
        mBuy_Callback = aOK;
        mAd_Callback = aAD;
        mClose_Callback = aClose;
        // The every-close callback of an earlier popup does not carry over to this one.
        m_CallBack = null;
        if (m_title != null) m_title.Text = aTitle ?? "";
        if (m_Close != null) m_Close.Visible = isHaveClose;
        SetButtons(aTp);
        // FillContent leaves the list's children in place when there are no items, so they are
        // returned to the pool here first.
        m_list?.RemoveChildrenToPool();
        FillContent(aContent, items?.Where(p => p.Length >= 2).Select(p => (p[0], p[1])).ToList(), aRewardTp);
        if (m_Buy2 != null)
        {
            string? icon = aBtnTp switch
            {
                CurrencyTP.Energy => "ui://KX/Icon_nengliang",
                CurrencyTP.Crastly => "ui://KX/Icon_zuanshi",
                CurrencyTP.Money => "ui://KX/money",
                _ => null,
            };
            if (icon != null)
            {
                m_Buy2.Icon = icon;
                m_Buy2.Title = aBtnTitle ?? "";
            }
        }
        ShowPanel();
    }

    /// <summary>The reward summary instead of the popup; every other argument is ignored.</summary>
    public void Popup2(UIPopTp aTp, string aTitle, string aContent, bool isHaveClose = true, Dictionary<int, int>? items = null,
        AwardTp awardTp = AwardTp.Nor, Action? aCallBack = null, Func<bool>? aOK = null, Func<bool>? aAD = null,
        Func<bool>? aMoney = null, Action? aClose = null, string aMoneyText = "", string aOKText = "", string aADText = "",
        string aMoneyIcon = "")
    {
        CongratulationsPanel.Instance.Popup2(items ?? new Dictionary<int, int>(), aCallBack, aTitle);
    }

    /// <summary>Expands the item ids (bundles into their parts) and shows them as a reward summary.</summary>
    public void PopupItems(UIPopTp aTp, string aTitle, string aContent, bool isHaveClose, List<int> items, AwardTp awardTp, Action? aCallBack)
    {
        m_TempItem.Clear();
        var expanded = m_TempItem;
        foreach (var id in items) ItemMGR.Inst.UnitItem(id, ref expanded, 1);
        // A copy is passed because m_TempItem is emptied and refilled by the next call.
        Popup2(aTp, aTitle, aContent, isHaveClose, new Dictionary<int, int>(m_TempItem), awardTp, aCallBack);
    }

    /// <summary>
    /// Hands out the shared map itself, emptied, so its contents last only until the next call here
    /// or to PopupItems.
    /// </summary>
    public Dictionary<int, int> GetClearItemDic()
    {
        m_TempItem.Clear();
        return m_TempItem;
    }

    private void SetButtons(UIPopTp aTp)
    {
        // The UIPopTp number is the controller's page index; a number at or past PageCount leaves
        // the selected page unchanged.
        if (m_BtnContr != null && (int)aTp < m_BtnContr.PageCount) m_BtnContr.SelectedIndex = (int)aTp;
    }

    private void FillContent(string aContent, List<(int Id, int Count)>? entries, AwardTp awardTp)
    {
        // Null and empty both count as no items: the text then goes to the middle field, otherwise
        // to the upper one.
        bool hasItems = entries is { Count: > 0 };
        if (m_ComtentUp != null) { m_ComtentUp.Visible = hasItems; if (hasItems) m_ComtentUp.Text = aContent ?? ""; }
        if (m_ComtentMiddle != null) { m_ComtentMiddle.Visible = !hasItems; if (!hasItems) m_ComtentMiddle.Text = aContent ?? ""; }
        if (m_list == null) return;
        m_list.Visible = hasItems;
        if (!hasItems) return;
        // Old rows go back before the template changes, so that NumItems builds the rows from the
        // template chosen for this call.
        m_list.RemoveChildrenToPool();
        m_list.DefaultItem = AwardURL[(int)awardTp];
        m_list.NumItems = entries!.Count;
        for (int i = 0; i < entries.Count; i++)
            if (m_list.GetChildAt(i) is UiComponent item) ItemMGR.Inst.SetItemPre(entries[i].Id, item, entries[i].Count, false, -1, "");
    }

    private void OnClickOKBtn() { if (mOK_Callback == null || mOK_Callback()) ClosePanel(); }
    private void OnClickBuyBtn() { if (mBuy_Callback == null || mBuy_Callback()) ClosePanel(); }
    private void OnClickAdBtn() { if (mAd_Callback == null || mAd_Callback()) ClosePanel(); }

    private void OnClickCloseBtn()
    {
        // Taken first because ClosePanel sets the field to null; it therefore runs after
        // m_CallBack.
        var close = mClose_Callback;
        ClosePanel();
        close?.Invoke();
    }

    public override void ClosePanel()
    {
        // Read before the base call hides the view; closing a popup that is not shown must not run
        // m_CallBack.
        bool wasShown = Visiable();
        base.ClosePanel();
        m_list?.RemoveChildrenToPool();
        mClose_Callback = null;
        if (!wasShown) return;
        var cb = m_CallBack;
        // Cleared before the call, so a callback that opens this popup again keeps the m_CallBack
        // it sets there.
        m_CallBack = null;
        cb?.Invoke();
    }
}
