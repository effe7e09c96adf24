/*
 * Runs a shop pop-up that lists the running offers of one kind and sells them. ShowPanel either
 * skips the kind or displays it, RefreshTimeGift sizes and fills the list, and UpdateTimeGift
 * rewrites the count-downs on each UI update. A tap starts a payment whose answer reaches
 * EndTimeGiftRecharge, which grants the offer and hands over to the reward display. Skipping and
 * closing both end in Continue, which passes the next kind to the stored callback, so a chain of
 * kinds moves on exactly there. Inite must have built the view before anything is shown.
 */
using System.Globalization;
using System.Text;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>
/// The pop-up selling the live time-limited offers of one kind, each with its count-down. The lobby's
/// daily chain opens it kind after kind (each kind's push rule may skip it); the fight tab opens one kind.
/// </summary>
public sealed class ShopTimeGiftSecondPanel : BasePanel<ShopTimeGiftSecondPanel>
{
    public const string PushStamp = "TimeGiftPush";

    public UiList? m_TimeGiftGList;
    public int m_Type;
    /// <summary>
    /// Set by ShowPanel and cleared by Continue, so it runs at most once per showing; null when the
    /// pop-up was opened outside a chain.
    /// </summary>
    public Action<int>? m_CallBack;
    /// <summary>
    /// The same list instance that the shop holds, not a copy, so it can change between refreshes;
    /// the renderer, the timer and the tap handler therefore check indexes against its current
    /// Count.
    /// </summary>
    public List<ShopTimeGiftAttr>? m_TimeGiftShowList;
    public int m_CurClickTimeGiftIndex = -1;
    public UiButton? m_PushBtn, m_ReturnBtn;
    public int m_PopType;
    public string MoneyUni = "";

    /// <summary>
    /// True while the update and refresh handlers are attached; it keeps a second ShowPanel from
    /// attaching them twice and lets Unhook run repeatedly.
    /// </summary>
    private bool hooked;

    private static TavManager Tav => TavManager.GetSingleton();

    /// <summary>
    /// Gives each kind its own saved stamp: kind 3 yields "TimeGiftPush3". The invariant culture
    /// keeps the key the same on every device locale.
    /// </summary>
    public static string StampOf(int aType) => PushStamp + aType.ToString(CultureInfo.InvariantCulture);

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("ShopTimeGiftSecondPanel", false);
        CenterView();
        var v = view!;
        m_PushBtn = v.GetChild<UiButton>("Push");
        if (m_PushBtn != null)
        {
            m_PushBtn.Mode = ButtonMode.Check;
            m_PushBtn.Title = UIManager.GetLanguage(111000);
            m_PushBtn.OnClick.Add(ShowPushTick);
        }
        m_ReturnBtn = v.GetChild<UiButton>("ReturnBtn");
        m_ReturnBtn?.OnClick.Add(ClosePanel);
        m_TimeGiftGList = v.GetChild<UiList>("List");
        if (m_TimeGiftGList != null)
        {
            m_TimeGiftGList.Opaque = false;
            m_TimeGiftGList.ItemRenderer = (i, node) => RefreshTimeGiftItem(i, node);
        }
        if (v.GetChild("title") is UiText title) title.Text = UIManager.GetLanguage(111001);
        MoneyUni = ShopMGR.Inst.MoneyUni;
    }

    /// <summary>Shows the live offers of <paramref name="aType"/>; the continuation hears the next kind when this step ends.</summary>
    public void ShowPanel(int aType, Action<int>? aCallBack)
    {
        m_CallBack = aCallBack;
        var shop = ShopMGR.Inst;
        if (!shop.TimeGiftTypeList.ContainsKey(aType))
        {
            Continue(aType);
            return;
        }
        var row = Tav.ShopTimeGiftsTable?.GetDataByRow(aType);
        if (row == null)
        {
            Continue(aType);
            return;
        }
        m_PopType = row.PopType;
        // The push rule applies only inside a chain; opened without a callback, the kind is shown
        // whatever its rule says and no stamp is written here.
        if (aCallBack != null)
        {
            if (!PushedInChain(m_PopType, aType))
            {
                Continue(aType);
                return;
            }
            // Rule 1 is stamped as soon as it is shown, whereas rule 2 waits for ClosePanel, where
            // the player's tick decides.
            if (m_PopType == 1) Player.Inst.SaveOneOpenFunc(StampOf(aType), -2);
        }
        base.ShowPanel();
        m_Type = aType;
        RefreshTimeGift();
        // A refresh that found nothing left closed the pop-up (and went on with the chain).
        if (!Visiable()) return;
        if (m_PushBtn != null)
        {
            m_PushBtn.Visible = m_PopType == 2;
            if (m_PopType == 2) m_PushBtn.Selected = !Player.Inst.IsOneOpenFunc(StampOf(aType));
            // The tick otherwise follows Selected only on a tap, so it has to be synchronised
            // after Selected is set from the saved stamp.
            ShowPushTick();
        }
        if (!hooked)
        {
            hooked = true;
            UIManager.Inst.UpdateAction += UpdateTimeGift;
            GameEvents.TimeGiftRefresh.Listen(RefreshTimeGift);
        }
        // Fills the count-downs at once instead of leaving them unset until the next update.
        UpdateTimeGift();
    }

    private void ShowPushTick()
    {
        if (m_PushBtn?.GetChild("tick") is { } tick) tick.Visible = m_PushBtn.Selected;
    }

    /// <summary>Whether the daily chain shows a kind with this push rule now.</summary>
    public static bool PushedInChain(int aPopType, int aType) => aPopType switch
    {
        0 => false,
        1 or 2 => Player.Inst.IsOneOpenFunc(StampOf(aType)),
        _ => true,
    };

    private void Continue(int aType)
    {
        // Taken before the call: the next step may open this pop-up again and set its own continuation.
        var cb = m_CallBack;
        m_CallBack = null;
        // Moves the chain to the following number: after kind 3 the callback receives 4.
        cb?.Invoke(aType + 1);
    }

    public void RefreshTimeGift()
    {
        if (!ShopMGR.Inst.TimeGiftTypeList.TryGetValue(m_Type, out var live))
        {
            ClosePanel();
            return;
        }
        m_TimeGiftShowList = live;
        var list = m_TimeGiftGList;
        if (list == null) return;
        list.NumItems = live.Count;
        // Leaves before GetChildAt(0) below, which needs at least one rendered entry.
        if (live.Count == 0)
        {
            list.Visible = false;
            return;
        }
        list.Visible = true;
        float step = list.GetChildAt(0).Height + list.LineGap;
        // With 2 columns, 5 offers take 3 rows. At a step of 210 the height is min(630, 525) =
        // 525, so half a row peeks out and scrolling is on; 4 offers take 2 rows, fit in 420 and
        // do not scroll.
        int rows = (int)Math.Ceiling(live.Count / (double)Math.Max(1, list.ColumnCount));
        list.Height = Math.Min(rows * step, 2.5f * step);
        if (list.ScrollPane != null) list.ScrollPane.TouchEffect = rows > 2;
    }

    public void RefreshTimeGiftItem(int i, UiNode node)
    {
        if (m_TimeGiftShowList == null || i >= m_TimeGiftShowList.Count || node is not UiComponent entry) return;
        var offer = m_TimeGiftShowList[i];
        var row = Tav.ShopTimeGiftsTable?.GetDataByRow(offer.Type);
        if (row == null) return;
        var show = Tav.ShopShowTable?.GetDataByID(row.ID);
        var shop = ShopMGR.Inst;
        var recharge = Tav.RechargeTable?.GetDataByID(row.RechargeID);
        float disc = show?.Disc ?? 1f;
        if (entry.GetChild("Price") is UiText price) price.Text = shop.PriceText(recharge);
        if (entry.GetChild("OriginalpPice") is UiText original)
        {
            var text = shop.OriginalPriceText(recharge, disc);
            original.Visible = text != null;
            original.Text = text ?? "";
        }
        shop.SetPushLabel(show?.Label ?? 0, entry.GetChild("PushLabel"), disc);
        var icon = entry.GetChild<UiLoader>("icon");
        if (icon != null) icon.Url = show == null ? null : UIManager.UIPathF + show.ShopImg;
        // Stage offers hide the three counts and the featured award; the texts are still written,
        // only their visibility differs.
        bool stage = offer.Type == (int)ShopMGR.TimeGiftType.Stage;
        var contents = ItemMGR.Inst.ItemConfig(row.ItemId)?.Content;
        SetNum(entry, "Num1", !stage, row.ItemNum);
        SetNum(entry, "Num2", !stage, Pair(contents, 0));
        SetNum(entry, "Num3", !stage, Pair(contents, 1));
        // Looked up after icon.Url is set, because the label sits inside the component held by the
        // loader.
        if (icon?.Component?.GetChild("Award") is UiLabel award)
        {
            var featured = offer.ExtAward == -1 ? null : ItemMGR.Inst.ItemConfig(offer.ExtAward);
            award.Visible = !stage && featured != null;
            award.Icon = award.Visible ? UIManager.UIPathF + featured!.Icon : null;
        }
        // Entries are rendered again on every refresh; without clearing, an entry used twice would
        // start two payments on one tap.
        entry.OnClick.Clear();
        int index = i;
        entry.OnClick.Add(() => TimeGiftItemClick(index));
    }

    /// <summary>
    /// Reads the second number of the k-th entry, or 0 when the entry is missing or too short: for
    /// [[3,50],[7,2]], k = 1 gives 2.
    /// </summary>
    private static int Pair(List<List<int>>? contents, int k) =>
        contents != null && k < contents.Count && contents[k].Count > 1 ? contents[k][1] : 0;

    private static void SetNum(UiComponent entry, string name, bool shown, int count)
    {
        if (entry.GetChild(name) is not UiText t) return;
        t.Visible = shown;
        t.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateTimeGift()
    {
        var list = m_TimeGiftGList;
        if (list == null || m_TimeGiftShowList == null) return;
        long now = DateEx.Now;
        // The rendered entries and the shop's list can differ in length until the next refresh, so
        // only indexes present in both are touched.
        int n = Math.Min(list.NumChildren, m_TimeGiftShowList.Count);
        for (int i = 0; i < n; i++)
        {
            if ((list.GetChildAt(i) as UiComponent)?.GetChild("Time") is not UiText time) continue;
            // An offer past its end waits a frame or two for the shop to end it; it reads zero meanwhile.
            time.Text = DateEx.ToHHMMSBySec(Math.Max(0, m_TimeGiftShowList[i].EndTime - now));
        }
    }

    public void TimeGiftItemClick(int aIndex)
    {
        if (m_TimeGiftShowList == null || aIndex < 0 || aIndex >= m_TimeGiftShowList.Count) return;
        var offer = m_TimeGiftShowList[aIndex];
        var row = Tav.ShopTimeGiftsTable?.GetDataByRow(offer.Type);
        if (row == null) return;
        m_CurClickTimeGiftIndex = aIndex;
        SDKHelper.Inst.RecordFunc("ShopBuy", row.ID, Player.Inst.PlayerData.CurStage);
        // A tap refused because another payment runs must not replace the offer kept for delivery after a restart.
        if (!SDKHelper.Inst.IsRecharging) ShopMGR.Inst.RecordLaskTimeGiftBuy(row.Type, offer);
        // The answer is for the offer tapped, even if the list moved or another tap came meanwhile.
        SDKHelper.Inst.Recharge(row.RechargeID, (_, isOK) => EndTimeGiftRecharge(offer, isOK), null);
    }

    public void EndTimeGiftRecharge(ShopTimeGiftAttr offer, bool isOK)
    {
        m_CurClickTimeGiftIndex = -1;
        var row = Tav.ShopTimeGiftsTable?.GetDataByRow(offer.Type);
        if (row == null) return;
        // A failed payment leaves the pop-up open and its handlers attached, so the player can tap
        // again and the chain does not advance.
        if (!isOK)
        {
            SDKHelper.Inst.RecordFunc("ShopBuyFail", row.ID);
            HitHelper.Show(56);
            return;
        }
        // The offer is ended (by the product's one delivery) and the pop-up hidden before the reward display
        // starts, so the display's end (which goes on with the chain) can never run into a pop-up still being torn down.
        Unhook();
        var granted = ShopMGR.Inst.GrantPurchase(row.RechargeID, offer);
        // The base call hides the view without running Continue; m_CallBack stays stored until
        // PopupOkEnd closes through the override.
        base.ClosePanel();
        var chest = OpenChestPanel.Instance;
        // With nothing to display there is no reward screen to call back, so the closing step runs
        // directly.
        if (granted == null)
        {
            PopupOkEnd();
            return;
        }
        chest.ShowGranted(granted, PopupOkEnd);
        SDKHelper.Inst.RecordFunc("ShopBuyOK", row.ID, Keys(chest.mAllAward), Counts(chest.mAllAward));
    }

    /// <summary>
    /// Joins the ids with a trailing bar: {5:10, 8:2} gives "5|8|", and Counts gives "10|2|". Both
    /// walk the same unchanged dictionary, so positions match.
    /// </summary>
    internal static string Keys(Dictionary<int, int> granted)
    {
        var sb = new StringBuilder();
        foreach (var id in granted.Keys) sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append('|');
        return sb.ToString();
    }

    internal static string Counts(Dictionary<int, int> granted)
    {
        var sb = new StringBuilder();
        foreach (var n in granted.Values) sb.Append(n.ToString(CultureInfo.InvariantCulture)).Append('|');
        return sb.ToString();
    }

    public void PopupOkEnd() => ClosePanel();

    public override void ClosePanel()
    {
        // Under rule 2 a ticked box saves the stamp that makes the chain skip this kind, and an
        // unticked one removes it.
        if (m_PopType == 2 && m_PushBtn != null)
        {
            if (m_PushBtn.Selected) Player.Inst.SaveOneOpenFunc(StampOf(m_Type), -2);
            else Player.Inst.RemoveFuncSave(StampOf(m_Type));
        }
        base.ClosePanel();
        Unhook();
        // Has to come last: the callback may reopen this same pop-up for another kind, and hiding
        // or unhooking after that would undo the new showing.
        Continue(m_Type);
    }

    private void Unhook()
    {
        if (!hooked) return;
        hooked = false;
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= UpdateTimeGift;
        GameEvents.TimeGiftRefresh.Unlisten(RefreshTimeGift);
    }
}
