/*
 * Shows the skill page and puts an owned skill into an equip slot. Inite must run first: it
 * collects the ids and hooks up the handlers, and it stops early when there is no view.
 * RefreshPanle is the shared redraw path: it sorts the ids, rereads the slots and sets the list
 * counts, which runs the item renderers. Equip mode is held in the IsEquip controller, whose
 * change event leads through ChangeFightSkill to that redraw. A slot tap and a successful drop
 * both end in Equip, which passes the waiting skill to SkillMGR.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Upgrades;

/// <summary>
/// The skill page of the lobby: every skill of the upgrade table, what can be unlocked first, and the row
/// of equip slots. A skill goes into a slot from its dialog, by dragging its icon onto a slot, or by
/// tapping a slot while the page waits for one.
/// </summary>
public sealed class SkillUpPanel : BasePanel<SkillUpPanel>
{
    /// <summary>Slot i opens with feature <c>FirstSlotFunc + i</c>.</summary>
    public const int FirstSlotFunc = 1018;
    /// <summary>A drop this close to the rest position snaps back at once.</summary>
    public const float SnapBackDistance = 20f;

    /// <summary>
    /// Display order of skillList: the renderer looks up its item index here, so the list has to be
    /// sorted before the items are drawn.
    /// </summary>
    public readonly List<int> mSkillIds = new();
    /// <summary>
    /// Skill id by slot index; a value of 0 or less, or an index past the end, is treated as an
    /// empty slot.
    /// </summary>
    public int[] mSkillFightArray = Array.Empty<int>();
    /// <summary>The skill waiting for a slot while the page is in equip mode.</summary>
    public int CurSkillID;

    /// <summary>
    /// m_IsEquip page 1 is equip mode. Switch it through SetEquipMode, so that the page is redrawn
    /// even when the index does not change.
    /// </summary>
    public UiController? m_IsEquip, mLockContr;
    public UiText? LockDes;
    public UiComponent? head1;
    public UiList? skillList, FightList;
    public UiLabel? SkillItemBtn, mDragBackdrop, DrogIcon;
    public UiButton? BackBtn;
    /// <summary>
    /// Rest position of DrogIcon inside SkillItemBtn, read once during setup before any drag can
    /// move the icon.
    /// </summary>
    public Vector2 mInitDrogPos;
    /// <summary>
    /// Divides the distance home to give the tween's duration, so 500 units take 0.5 and the icon
    /// flies at one speed from any distance.
    /// </summary>
    public float mDrogBackSpeed = 1000f;
    /// <summary>
    /// Set while the icon flies home after a missed drop, and cleared by DrogBackEnd or
    /// StopDragBack.
    /// </summary>
    private UiTweener? dragBack;

    private static TavSkillUpTable? UpTable => TavManager.GetSingleton().SkillUpTable;
    private static TavSkillTable? SkillTable => TavManager.GetSingleton().SkillTable;

    /// <summary>
    /// With FirstSlotFunc at 1018, slot 0 asks for feature 1018 and slot 2 for 1020, so the slots'
    /// feature ids must stay consecutive.
    /// </summary>
    public static bool IsSlotOpen(int aIndex) => FuncOpenMGR.Inst.IsFuncOpen(FirstSlotFunc + aIndex);

    public override void Inite()
    {
        view = MainBasePanel.Instance.GetPanel(MainPanelType.SkillUpPanel);
        if (view == null) return;
        view.MakeFullScreen();
        mLockContr = view.GetController("Lock");
        LockDes = view.GetChild<UiText>("LockDes");
        head1 = view.GetChild("head1") as UiComponent;
        TopMoneyPanel.PlaceBelow(head1);
        InitEquipSelect();
        InitFightList();
        InitSkillList();
    }

    private void InitEquipSelect()
    {
        mSkillIds.Clear();
        var table = UpTable;
        // A missing table counts as zero rows and null rows are skipped, so mSkillIds can be
        // shorter than RowNum; SkillListItemRender checks its index for that reason.
        for (int i = 0; i < (table?.RowNum ?? 0); i++)
            if (table!.GetDataByRow(i) is { } row) mSkillIds.Add(row.ID);
        SortSkills();
        m_IsEquip = view!.GetController("IsEquip");
        m_IsEquip?.OnChanged.Add(ChangeFightSkill);
        SkillItemBtn = view.GetChild<UiLabel>("SkillItemBtn");
        DrogIcon = SkillItemBtn?.GetChild<UiLabel>("DrogIcon");
        mDragBackdrop = SkillItemBtn?.GetChild<UiLabel>("SkillIcon");
        if (DrogIcon != null)
        {
            DrogIcon.Draggable = true;
            DrogIcon.OnDragStart.Add(OnDragStart);
            DrogIcon.OnDragMove.Add(OnDragMove);
            DrogIcon.OnDragEnd.Add(OnDragEnd);
            mInitDrogPos = DrogIcon.Position;
        }
        BackBtn = view.GetChild<UiButton>("BackBtn");
        BackBtn?.OnClick.Add(SwitchEquipState);
        if (mDragBackdrop != null) mDragBackdrop.Visible = false;
    }

    private void InitFightList()
    {
        mSkillFightArray = SkillMGR.Inst.FightSkillIDs;
        FightList = view!.GetChild<UiList>("FightList");
        if (FightList != null) FightList.ItemRenderer = FightListItemRender;
    }

    private void InitSkillList()
    {
        skillList = view!.GetChild<UiList>("skillList");
        if (skillList != null) skillList.ItemRenderer = SkillListItemRender;
    }

    /// <summary>
    /// Redraws when ShowFeaturePage returns true; otherwise the lists keep what they last showed.
    /// </summary>
    public override void ShowPanel()
    {
        if (MainBasePanel.ShowFeaturePage(view, mLockContr, SkillMGR.FuncID)) RefreshPanle();
    }

    public override void ClosePanel() { }

    public override bool Visiable() => view != null && view.Visible && MainBasePanel.Instance.CurrentPage == MainPanelType.SkillUpPanel;

    /// <summary>Sorts and redraws both lists; also what the skill dialog calls when it closes.</summary>
    public void RefreshPanle()
    {
        SortSkills();
        // The account's slot array is replaced when a save is loaded again, so it is read afresh.
        mSkillFightArray = SkillMGR.Inst.FightSkillIDs;
        if (skillList != null) skillList.NumItems = UpTable?.RowNum ?? 0;
        if (FightList != null) FightList.NumItems = Math.Max(0, CommonData.Instance.FightSkillNum);
        GameEvents.UpdateSkillBtnRed.Raise();
    }

    /// <summary>
    /// List.Sort is not stable by itself, so each id is paired with its position before this call
    /// and ties fall back to it: equal skills at positions 3 and 5 stay in that order. The list is
    /// refilled in place.
    /// </summary>
    private void SortSkills()
    {
        // A stable sort, so skills of one rank keep the table's order from one refresh to the next.
        var ordered = mSkillIds.Select((id, i) => (id, i)).ToList();
        ordered.Sort((a, b) =>
        {
            int c = SkillMGR.Inst.SkillListSort(a.id, b.id);
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        mSkillIds.Clear();
        mSkillIds.AddRange(ordered.Select(o => o.id));
    }

    /// <summary>
    /// Cancels equip mode without touching the slots. The waiting skill is cleared first, so the
    /// redraw that follows no longer sees it.
    /// </summary>
    public void SwitchEquipState()
    {
        CurSkillID = 0;
        SetEquipMode(false);
    }

    /// <summary>
    /// Changing the index fires OnChanged and so reaches RefreshPanle through ChangeFightSkill; the
    /// equal case calls it directly. Without a controller nothing happens, not even a redraw.
    /// </summary>
    private void SetEquipMode(bool on)
    {
        if (m_IsEquip == null) return;
        int page = on ? 1 : 0;
        // Leaving a mode the page is not in still redraws it, as the change would have.
        if (m_IsEquip.SelectedIndex == page) RefreshPanle();
        else m_IsEquip.SelectedIndex = page;
    }

    /// <summary>Enters equip mode for a skill that found no free open slot (from the skill dialog).</summary>
    public void StartEquip(int aSkillID)
    {
        // Set before the mode changes, because ChangeFightSkill reads it during the switch to fill
        // the equip card.
        CurSkillID = aSkillID;
        SetEquipMode(true);
    }

    public bool IsEquipMode => m_IsEquip?.SelectedIndex == 1;

    /// <summary>The skill's own row for its name and icon; a table that only lists level rows gives level 1's.</summary>
    internal static TavSkillRow? BaseRow(int id) => SkillTable?.GetDataByID(id) ?? SkillTable?.GetDataByID(id * 10 + 1);

    /// <summary>
    /// A skill that is not owned has no entry in SkillAttrList and reports level 0.
    /// </summary>
    private static int OwnedLevel(int id) => SkillMGR.Inst.SkillAttrList.TryGetValue(id, out var s) ? s.Level : 0;

    /// <summary>
    /// The id &gt; 0 test keeps an id of 0 from matching an empty slot in the array.
    /// </summary>
    private static bool IsEquipped(int id) => id > 0 && Array.IndexOf(SkillMGR.Inst.FightSkillIDs, id) >= 0;

    /// <summary>
    /// Draws one skill card. Nodes are drawn again on each refresh, so the owned and the locked
    /// branch both set the widgets that the other one may have changed.
    /// </summary>
    public void SkillListItemRender(int index, UiNode node)
    {
        if (node is not UiButton item || index < 0 || index >= mSkillIds.Count) return;
        int id = mSkillIds[index];
        // The node's name carries the skill id, which IdOf reads back when the card is tapped.
        item.Name = id.ToString(CultureInfo.InvariantCulture);
        // Removed before it is added, otherwise each redraw would add another handler and one tap
        // would open the dialog several times.
        item.OnClick.Remove(SkillItemClick);
        item.OnClick.Add(SkillItemClick);
        var row = UpTable?.GetDataByID(id);
        var skill = BaseRow(id);
        item.Title = skill != null ? UIManager.GetLanguage(skill.SkillName) : "";
        var icon = item.GetChild<UiLabel>("SkillIcon");
        if (icon != null) icon.Icon = UIManager.UIPathF + (skill?.Icon ?? "");
        var bar = item.GetChild<UiProgressBar>("FragmentPro");
        var red = item.GetChild("RedIcon");
        var equip = item.GetChild("Equip");
        var lockCtl = item.GetController("Lock");
        if (row == null) return;
        int have = ItemMGR.Inst.Items[row.FragmentItem];
        if (SkillMGR.Inst.SkillAttrList.TryGetValue(id, out var attr))
        {
            if (equip != null) equip.Visible = IsEquipped(id);
            // A finished skill has no next cost, so bar and dot are hidden; SetFragments shows the
            // bar again if the node is later drawn for another skill.
            if (SkillMGR.Inst.IsMaxLevel(id))
            {
                if (red != null) red.Visible = false;
                if (bar != null) bar.Visible = false;
            }
            else
            {
                int need = SkillMGR.UpCostFragment(row, attr.Level);
                SetFragments(bar, have, need);
                // An upgrade costs fragments and coins together, so the dot needs both: 12 of 10
                // fragments with too few coins leaves it off.
                if (red != null) red.Visible = have >= need && Player.Inst.Coin >= SkillMGR.CostCoin(row, attr.Level);
            }
            lockCtl?.SetSelectedIndexSilently(1);
            if (icon != null) icon.Title = attr.Level.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            lockCtl?.SetSelectedIndexSilently(0);
            SetFragments(bar, have, row.UnlockFragment);
            // Unlocking is judged by fragments alone; coins play no part until the skill is owned.
            if (red != null) red.Visible = have >= row.UnlockFragment;
            if (icon != null) icon.Title = "0";
            if (equip != null) equip.Visible = false;
        }
    }

    /// <summary>A fragment bar: shown, have of need, page "Up" 1 once there are enough.</summary>
    internal static void SetFragments(UiProgressBar? bar, int have, int need)
    {
        if (bar == null) return;
        bar.Visible = true;
        bar.Max = need;
        bar.Value = have;
        // Reaching the need exactly counts as enough: 10 of 10 selects page 1, 9 of 10 page 0. The
        // soldier cards share this rule.
        bar.GetController("Up")?.SetSelectedIndexSilently(have >= need ? 1 : 0);
    }

    /// <summary>
    /// Climbs from the tapped node through its parents to the first whose name is a whole number,
    /// so a tap reported by a child still finds its card. Gives -1 when none matches, which
    /// SkillItemClick ignores.
    /// </summary>
    private static int IdOf(UiEventContext e)
    {
        for (UiNode? n = e.Sender; n != null; n = n.Parent)
            if (int.TryParse(n.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return id;
        return -1;
    }

    public void SkillItemClick(UiEventContext e)
    {
        int id = IdOf(e);
        if (id > 0) SkillSecondPanel.Instance.ShowPanel(id, m_IsEquip, RefreshPanle);
    }

    /// <summary>
    /// Draws one equip slot. A closed slot is made untouchable and the method returns before
    /// reading the slot array; an open one has to undo that state, since the same node may have
    /// been drawn closed before.
    /// </summary>
    public void FightListItemRender(int index, UiNode node)
    {
        if (node is not UiButton item) return;
        var select = item.GetChild("Select");
        var arrow = item.GetChild("Arrow");
        var t0 = item.GetTransition("t0");
        if (!IsSlotOpen(index))
        {
            if (select != null) select.Visible = false;
            if (arrow != null) arrow.Visible = false;
            t0?.Stop(true);
            item.GetController("lock")?.SetSelectedIndexSilently(1);
            item.Touchable = false;
            item.GetController("Have")?.SetSelectedIndexSilently(1);
            item.Title = "";
            return;
        }
        item.Touchable = true;
        item.GetController("lock")?.SetSelectedIndexSilently(0);
        item.OnClick.Remove(FightListItemClick);
        item.OnClick.Add(FightListItemClick);
        // Here the name is the slot index, not a skill id, and FightListItemClick parses it as
        // such.
        item.Name = index.ToString(CultureInfo.InvariantCulture);
        bool equipMode = IsEquipMode;
        if (select != null) select.Visible = equipMode;
        if (arrow != null) arrow.Visible = equipMode;
        // The Playing test lets a redraw during equip mode leave a running animation alone instead
        // of starting it over.
        if (equipMode) { if (t0 != null && !t0.Playing) t0.Play(-1); }
        else t0?.Stop(true);
        // The number of slots shown comes from CommonData and can exceed the array's length; the
        // slots beyond it are drawn as empty.
        int s = index < mSkillFightArray.Length ? mSkillFightArray[index] : 0;
        var icon = item.GetChild<UiLabel>("SkillIcon");
        if (s > 0)
        {
            item.GetController("Have")?.SetSelectedIndexSilently(0);
            var skill = BaseRow(s);
            item.Title = skill != null ? UIManager.GetLanguage(skill.SkillName) : "";
            if (icon != null)
            {
                icon.Icon = UIManager.UIPathF + (skill?.Icon ?? "");
                icon.Title = OwnedLevel(s).ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            item.GetController("Have")?.SetSelectedIndexSilently(1);
            item.Title = "";
        }
    }

    /// <summary>
    /// A tap has two meanings: in equip mode it places the waiting skill, otherwise it opens the
    /// dialog of the skill in the slot. Outside equip mode an empty slot does nothing.
    /// </summary>
    public void FightListItemClick(UiEventContext e)
    {
        if (e.Sender is not UiNode n || !int.TryParse(n.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot)) return;
        if (!IsSlotOpen(slot)) return;
        if (IsEquipMode)
        {
            Equip(slot);
            return;
        }
        int s = slot < mSkillFightArray.Length ? mSkillFightArray[slot] : 0;
        if (s > 0) SkillSecondPanel.Instance.ShowPanel(s, m_IsEquip, RefreshPanle);
    }

    /// <summary>Puts the waiting skill into the slot and leaves equip mode.</summary>
    private void Equip(int slot)
    {
        // A skill is placed when it is owned; with no waiting skill or one not owned the slots
        // stay as they are, yet equip mode still ends.
        if (CurSkillID > 0 && SkillMGR.Inst.SkillAttrList.ContainsKey(CurSkillID)) SkillMGR.Inst.EuipSkill(slot, CurSkillID);
        SetEquipMode(false);
    }

    /// <summary>Fills the equip card when equip mode starts; every change of mode redraws the page.</summary>
    public void ChangeFightSkill()
    {
        // By the time this handler runs the controller already has its new page, so IsEquipMode
        // tells entering from leaving. Leaving goes straight to the redraw.
        if (IsEquipMode && SkillItemBtn != null)
        {
            InitItemSelect(CurSkillID, SkillItemBtn);
            var skill = BaseRow(CurSkillID);
            if (DrogIcon != null)
            {
                DrogIcon.Icon = UIManager.UIPathF + (skill?.Icon ?? "");
                DrogIcon.Title = OwnedLevel(CurSkillID).ToString(CultureInfo.InvariantCulture);
                // Stops a flight home that may still be running from an earlier drop, which would
                // go on moving the icon.
                StopDragBack();
            }
        }
        RefreshPanle();
    }

    /// <summary>
    /// Fills a card for any id. One without an upgrade row gets a bar of 0 of 0 and level 0, and
    /// without a skill row the title is empty.
    /// </summary>
    public void InitItemSelect(int aID, UiLabel aCard)
    {
        var skill = BaseRow(aID);
        var row = UpTable?.GetDataByID(aID);
        aCard.Title = skill != null ? UIManager.GetLanguage(skill.SkillName) : "";
        if (aCard.GetChild<UiLabel>("SkillIcon") is { } icon) icon.Icon = UIManager.UIPathF + (skill?.Icon ?? "");
        var level = aCard.GetChild<UiText>("level");
        var bar = aCard.GetChild<UiProgressBar>("FragmentPro");
        int have = row != null ? ItemMGR.Inst.Items[row.FragmentItem] : 0;
        if (row != null && SkillMGR.Inst.SkillAttrList.TryGetValue(aID, out var attr))
        {
            SetFragments(bar, have, SkillMGR.UpCostFragment(row, attr.Level));
            if (level != null) level.Text = attr.Level.ToString(CultureInfo.InvariantCulture);
            aCard.GetController("Lock")?.SetSelectedIndexSilently(1);
        }
        else
        {
            aCard.GetController("Lock")?.SetSelectedIndexSilently(0);
            SetFragments(bar, have, row?.UnlockFragment ?? 0);
            // Overrides the page SetFragments has just chosen: a locked skill with 12 of 10
            // fragments, or a missing row with 0 of 0, would otherwise show page 1 on this card.
            bar?.GetController("Up")?.SetSelectedIndexSilently(0);
            if (level != null) level.Text = "0";
        }
    }

    // ---- drag to equip ----

    private void OnDragStart()
    {
        // Begins a drag from a known state: the flight home is stopped, the backdrop is shown, and
        // the icon is added to the card again and put at its rest position. DrogBackEnd undoes
        // these steps.
        if (DrogIcon == null || SkillItemBtn == null) return;
        StopDragBack();
        if (mDragBackdrop != null) mDragBackdrop.Visible = true;
        SkillItemBtn.AddChild(DrogIcon);
        DrogIcon.Position = mInitDrogPos;
        MainBasePanel.Instance.SetPanelListCancelDragging(false);
    }

    private void OnDragMove(UiEventContext e)
    {
        if (DrogIcon == null || SkillItemBtn == null) return;
        MainBasePanel.Instance.SetPanelListCancelDragging(false);
        // The event gives a root position while the icon is placed relative to its card, so the
        // point is converted into the card's space, where mInitDrogPos is also measured.
        DrogIcon.Position = SkillItemBtn.GlobalToLocal(e.Position);
    }

    private void OnDragEnd(UiEventContext e) => DropAt(e.Position);

    /// <summary>Ends a drag with the pointer at a root position: into the first open slot it hits, else back home.</summary>
    public void DropAt(Vector2 aPointer)
    {
        if (DrogIcon == null || SkillItemBtn == null) return;
        // Moved to the final pointer first, so the distance below is measured from the drop point
        // and not from the last move event.
        DrogIcon.Position = SkillItemBtn.GlobalToLocal(aPointer);
        int slot = HitSlot(aPointer);
        if (slot >= 0)
        {
            // The icon goes home before Equip, which leaves equip mode and redraws the page.
            DrogBackEnd();
            Equip(slot);
            return;
        }
        // Dropped 15 units from home the icon snaps back; dropped 500 away it flies for 500 / 1000
        // = 0.5, and DrogBackEnd runs on arrival.
        float d = Vector2.Distance(mInitDrogPos, DrogIcon.Position);
        if (d > SnapBackDistance)
        {
            dragBack = DrogIcon.TweenMove(mInitDrogPos, d / mDrogBackSpeed).SetEase(UiEase.Linear).OnComplete(DrogBackEnd);
        }
        else DrogBackEnd();
    }

    /// <summary>The first open slot whose box, grown by half the icon's size, holds the pointer; −1 for none.</summary>
    public int HitSlot(Vector2 aPointer)
    {
        if (FightList == null || DrogIcon == null) return -1;
        float iw = DrogIcon.Width, ih = DrogIcon.Height;
        for (int i = 0; i < FightList.NumChildren; i++)
        {
            // The child index serves as the slot index, so the list's children must be in slot
            // order. Closed slots cannot be hit.
            if (!IsSlotOpen(i)) continue;
            var slot = FightList.GetChildAt(i);
            var p = slot.GlobalToLocal(aPointer);
            float cx = slot.Width / 2, cy = slot.Height / 2;
            // Measured from the slot's centre: for a slot 100 wide and an icon 60 wide, p.X must
            // lie between -30 and 130, edges excluded. Where grown boxes overlap, the lower index
            // wins.
            if (MathF.Abs(p.X - cx) < iw / 2 + slot.Width / 2 && MathF.Abs(p.Y - cy) < ih / 2 + slot.Height / 2) return i;
        }
        return -1;
    }

    /// <summary>
    /// Common end of a drag, reached after a hit, a short miss or a finished flight. It hides the
    /// backdrop, sets the icon at rest and passes true to the call that the drag made with false.
    /// </summary>
    public void DrogBackEnd()
    {
        dragBack = null;
        if (mDragBackdrop != null) mDragBackdrop.Visible = false;
        if (DrogIcon == null || SkillItemBtn == null) return;
        DrogIcon.Position = mInitDrogPos;
        MainBasePanel.Instance.SetPanelListCancelDragging(true);
        // OnDragStart re-added the icon, so it is put back at child index 1; Math.Min lowers that
        // to 0 when the card has no children.
        SkillItemBtn.AddChildAt(DrogIcon, Math.Min(1, SkillItemBtn.NumChildren));
    }

    private void StopDragBack()
    {
        dragBack?.Kill();
        dragBack = null;
        if (DrogIcon != null) UiTweens.Kill(DrogIcon);
    }
}
