/*
 * Draws the chest list and runs the three actions on a chest: a paid buy, a free claim and a video
 * that shortens the wait. List entry i shows table row i, and the entry's name holds i so that a
 * tap can be traced back to its row. ShowChest renders the list and hooks ChestUpdate, which
 * repaints the count-downs each frame until CloseChest unhooks it. Remaining time is worked out
 * from the saved stamp whenever it is needed, so claims and videos change the wait just by moving
 * that stamp.
 */
using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>
/// The shop's chests: each counts down to a free claim, can be bought at once for its item price, and
/// a rewarded video takes time off its count-down. The count-down start is the player's stamp
/// "ChestDownTime" + chest id.
/// </summary>
public sealed partial class ShopPanel
{
    /// <summary>
    /// The chest's row index is added, so row 0 asks for 400009 and row 2 for 400011.
    /// </summary>
    public const int ChestVideoPlacementBase = 400009;
    /// <summary>Task kinds of the first three chests: simple, rare, legendary.</summary>
    private const int ChestTaskBase = (int)TaskTP.OpenSampleRwd;
    private const int ChestTaskKinds = 3;

    public UiList? m_ChestList;
    public UiNode? m_ChestTitle;
    public TavShopBoxTable? m_BoxTable;
    public int m_ChestSheildNum;
    /// <summary>
    /// Row of the last chest tapped for a purchase or a video, -1 before that; the public
    /// ChestLookEnd relies on it.
    /// </summary>
    public int m_curChestIndex = -1;

    /// <summary>
    /// Guards against hooking twice: a second subscription would run ChestUpdate twice a frame and
    /// outlive one CloseChest.
    /// </summary>
    private bool chestTicking;

    private void InitGiftBox()
    {
        var page = Page[2];
        m_ChestList = page?.GetChild<UiList>("ChestList");
        m_ChestTitle = page?.GetChild("ChestTitle");
        m_BoxTable = Tav.TavShopBoxTable;
        if (m_ChestList != null) m_ChestList.ItemRenderer = (i, _) => ChestItemRender(i);
        Anchor(1, m_ChestTitle);
    }

    public void ShowChest()
    {
        RefreshList();
        if (chestTicking) return;
        UIManager.Inst.UpdateAction += ChestUpdate;
        chestTicking = true;
    }

    public void CloseChest()
    {
        if (!chestTicking) return;
        UIManager.Inst.UpdateAction -= ChestUpdate;
        chestTicking = false;
    }

    /// <summary>Whether the chests' per-frame update is hooked (page 2 of the shown shop).</summary>
    public bool ChestTicking => chestTicking;

    public void RefreshList()
    {
        if (m_ChestList == null) return;
        // Zeroed before NumItems is set, because that assignment makes the list call
        // ChestItemRender, which counts the hidden entries SectionLayout needs.
        m_ChestSheildNum = 0;
        int rows = m_BoxTable?.RowNum ?? 0;
        m_ChestList.NumItems = rows;
        SectionLayout(m_ChestList, m_ChestTitle, rows, m_ChestSheildNum);
    }

    /// <summary>Seconds left of a chest's count-down; 0 or less means ready.</summary>
    public static long ChestRemaining(TavShopBoxRow row) =>
        row.RefreshTime - Player.Inst.OpenFuncDisNowTimeS(ShopMGR.ChestStamp(row.ID));

    private UiComponent? ChestEntry(int aIndex) => m_ChestList?.GetItem(aIndex) as UiComponent;

    public void ChestItemRender(int aIndex)
    {
        var entry = ChestEntry(aIndex);
        var row = m_BoxTable?.GetDataByRow(aIndex);
        if (entry == null) return;
        // ChestIndexOf reads this name back as the row index.
        entry.Name = Text(aIndex);
        if (row == null || !Shop.IsCanShow(row.ID))
        {
            // A hidden chest keeps its place in the list, so later entries still match their table
            // rows.
            entry.Visible = false;
            m_ChestSheildNum++;
            return;
        }
        entry.Visible = true;
        SetText(entry, "Des", UIManager.GetLanguage(row.Des));
        var video = entry.GetChild<UiButton>("VideoBtn");
        if (video != null)
        {
            // AddTime is in seconds and shown in hours: 7200 reads 2.
            video.Title = string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(464), row.AddTime / 3600);
            video.OnClick.Remove(ChestVideoClick);
            video.OnClick.Add(ChestVideoClick);
        }
        long remaining = ChestRemaining(row);
        var red = entry.GetChild("red");
        if (remaining > 0)
        {
            // PurchaseType 0 is the waiting page and 1 the ready page; ChestUpdate tests the same
            // numbers to spot a change.
            SetPurchaseType(entry, 0);
            if (video != null) video.Visible = row.AddTime != 0;
            SetText(entry, "Time", DateEx.ToHHMMSBySec(remaining));
            if (red != null) red.Visible = false;
        }
        else
        {
            SetPurchaseType(entry, 1);
            if (red != null) red.Visible = true;
        }
        var goods = Tav.ShopTable?.GetDataByID(row.ShopID);
        if (entry.GetChild<UiButton>("BuyBtn") is { } buy)
        {
            // Missing goods show a price of 0, but the buy and claim handlers refuse to open such
            // a chest.
            buy.Title = LogicTool.FormatNumber(goods?.Price ?? 0);
            buy.OnClick.Remove(ChesBuyClick);
            buy.OnClick.Add(ChesBuyClick);
        }
        if (entry.GetChild<UiButton>("GetBtn") is { } get)
        {
            get.OnClick.Remove(ChestGetAward);
            get.OnClick.Add(ChestGetAward);
        }
        Shop.SetShopShow(row.ID, entry, false);
        if (entry.GetChild<UiEffectLoader>("Vfx") is { } vfx && vfx.Url != row.Vfx) vfx.Url = row.Vfx;
    }

    public void ChestUpdate()
    {
        if (m_ChestList == null || m_BoxTable == null) return;
        for (int i = 0; i < m_ChestList.NumItems; i++)
        {
            var entry = ChestEntry(i);
            var row = m_BoxTable.GetDataByRow(i);
            if (entry == null || row == null || !entry.Visible) continue;
            var ctl = entry.GetController("PurchaseType");
            long remaining = ChestRemaining(row);
            if (remaining <= 0)
            {
                // Being on the ready page already means an earlier pass handled it; without this
                // test the event would be raised every frame.
                if (ctl == null || ctl.SelectedIndex != 0) continue;
                if (entry.GetChild("red") is { } red) red.Visible = true;
                ctl.SelectedIndex = 1;
                GameEvents.UpdateShopBtnRed.Raise();
            }
            else
            {
                SetText(entry, "Time", DateEx.ToHHMMSBySec(remaining));
                // The way back to waiting, taken when a claim has restarted the count-down or the
                // clock was set back.
                if (ctl != null && ctl.SelectedIndex == 1)
                {
                    ctl.SelectedIndex = 0;
                    if (entry.GetChild("VideoBtn") is { } video) video.Visible = row.AddTime != 0;
                }
                if (entry.GetChild("red") is { } red) red.Visible = false;
            }
        }
    }

    private int ChestIndexOf(UiEventContext ctx)
    {
        // The sender may be nested deep in the entry, so climb to the list's direct child and
        // parse its name; a tap from elsewhere gives -1.
        for (var n = ctx.Sender; n != null; n = n.Parent)
            if (n.Parent == m_ChestList) return int.TryParse(n.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : -1;
        return -1;
    }

    private void ChestVideoClick(UiEventContext ctx)
    {
        int index = ChestIndexOf(ctx);
        if (index < 0) return;
        m_curChestIndex = index;
        // The answer belongs to the chest whose video was asked for, whatever is tapped meanwhile.
        SDKHelper.Inst.LookVideo(isOk => ChestLookEnd(index, isOk), (ChestVideoPlacementBase + index).ToString(CultureInfo.InvariantCulture));
    }

    public void ChestLookEnd(bool isOk) => ChestLookEnd(m_curChestIndex, isOk);

    private void ChestLookEnd(int aIndex, bool isOk)
    {
        var row = aIndex < 0 ? null : m_BoxTable?.GetDataByRow(aIndex);
        if (row == null) return;
        if (!isOk)
        {
            Record("ShopChestVideoFail", row.ID);
            HitHelper.Show(55);
            return;
        }
        var stamp = ShopMGR.ChestStamp(row.ID);
        // Moving the start back makes more time count as passed. With RefreshTime 14400 and 3600
        // seconds gone, an AddTime of 7200 makes it 10800 gone and leaves 3600. A chest with no
        // stamp is treated as started now.
        long start = Player.Inst.OpenFuncTime(stamp);
        if (start == -1) start = DateEx.Now;
        Player.Inst.SaveOneOpenFunc(stamp, start - row.AddTime);
        // Turned ready here at once; ChestUpdate then finds page 1 and raises no second event.
        if (ChestRemaining(row) <= 0 && ChestEntry(aIndex) is { } entry)
        {
            SetPurchaseType(entry, 1);
            if (entry.GetChild("red") is { } red) red.Visible = true;
            GameEvents.UpdateShopBtnRed.Raise();
        }
        Record("ShopChestVideoSucces", row.ID);
    }

    private void ChesBuyClick(UiEventContext ctx)
    {
        int index = ChestIndexOf(ctx);
        var row = index < 0 ? null : m_BoxTable?.GetDataByRow(index);
        var goods = row == null ? null : Tav.ShopTable?.GetDataByID(row.ShopID);
        if (row == null || goods == null) return;
        m_curChestIndex = index;
        // Payment comes first, and a refusal ends the purchase. The stamp is left alone, so buying
        // does not disturb the free count-down.
        if (!PayItem(goods.CostItem, goods.Price)) return;
        OpenChestPanel.Instance.ShowPanel(goods.ItemID, 1, null);
        ChestTask(index);
        Record("ShopBuy", row.ID, CurStage);
        RecordGranted(row.ID);
    }

    private void ChestGetAward(UiEventContext ctx)
    {
        int index = ChestIndexOf(ctx);
        var row = index < 0 ? null : m_BoxTable?.GetDataByRow(index);
        var goods = row == null ? null : Tav.ShopTable?.GetDataByID(row.ShopID);
        // Free only once the count-down has run out, whatever the button showed a frame ago.
        if (row == null || goods == null || ChestRemaining(row) > 0) return;
        OpenChestPanel.Instance.ShowPanel(goods.ItemID, 1, null);
        Record("ShopBuy", row.ID, CurStage);
        RecordGranted(row.ID);
        // Restarts the count-down; the ChestUpdate call that follows reads this stamp to put the
        // entry back on the waiting page.
        Player.Inst.SaveOneOpenFunc(ShopMGR.ChestStamp(row.ID), -2);
        ChestUpdate();
        ChestTask(index);
        GameEvents.UpdateShopBtnRed.Raise();
    }

    /// <summary>Opening chest i counts for its task kind; entries past the three kinds count for none.</summary>
    private static void ChestTask(int aIndex)
    {
        if (aIndex < 0 || aIndex >= ChestTaskKinds) return;
        // Adding the index to the first kind relies on the three TaskTP values being consecutive:
        // chest 1 raises the value after OpenSampleRwd.
        GameEvents.TaskRefresh.Raise((TaskTP)(ChestTaskBase + aIndex), 1);
    }
}
