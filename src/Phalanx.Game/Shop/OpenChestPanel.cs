using System.Collections;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>
/// Every grant of goods on a screen: expands bundles, random picks and chests (scaled by the stage
/// ladder), adds the plain items at once, shows each chest being opened, then a summary popup.
/// </summary>
public sealed class OpenChestPanel : BasePanel<OpenChestPanel>
{
    public const string OpenItemEffect = "Effect/UI_Effect/UI_OpenItem_B";
    public const string ChestEffectFolder = "Effect/UI_Effect/";
    /// <summary>Compound items nest only a few levels in any sane table; a deeper chain is a loop in the data.</summary>
    private const int MaxDepth = 16;

    public UiList? m_AwardList;
    public UiEffectLoader? m_ChestIcon;
    /// <summary>The picture of the chest being opened (the effect alone draws no chest).</summary>
    public UiLoader? m_ChestPicture;

    /// <summary>Where the award list stands as the package lays it out; a chest's row of awards is centred within it.</summary>
    private (float Left, float Width) awardSpan;
    public UiGraph? mBg;
    public UiNode? m_OpenVfxIdle;

    public readonly List<Chest> mChestsAward = new();
    public Dictionary<int, int> mAllAward = new();
    public int curChestNum;
    public int curAwardIndex;
    public Action? mCallBack;
    public Routine? mChestRoutine;

    /// <summary>Title of the next summary popup; emptied after every summary.</summary>
    public string GetTitleStr = "";

    /// <summary>The summary popup shown last (what the player was told they received).</summary>
    public Dictionary<int, int> LastSummary { get; private set; } = new();

    public override void Inite()
    {
        Inite("OpenChestPanel", true);
        mMaskType = MaskType.None;
        var v = view!;
        m_AwardList = v.GetChild<UiList>("AwardList");
        if (m_AwardList != null)
        {
            m_AwardList.Touchable = false;
            awardSpan = (m_AwardList.X, m_AwardList.Width);
        }
        m_ChestIcon = v.GetChild<UiEffectLoader>("BOX");
        m_ChestPicture = v.GetChild<UiLoader>("ChestPic");
        m_OpenVfxIdle = v.GetChild("UI_OpenChest_idle");
        mBg = v.GetChild<UiGraph>("bg");
        mBg?.OnClick.Add(ClosePanel);
    }

    // ---- expansion ----

    private static float StageFactor(TavItemsRow row) => row.StageCoff * (Player.Inst.PlayerData?.CurStage ?? 0) + 1f;

    private static int Scaled(float f, double amount) => (int)Math.Ceiling(f * amount);

    private static void Sum(Dictionary<int, int> d, int id, int n)
    {
        d.TryGetValue(id, out var have);
        d[id] = have + n;
    }

    /// <summary>Expands <paramref name="aNum"/> of an item into plain items (into <paramref name="aDircItem"/>)
    /// and rolled chests (appended to <paramref name="aDircChest"/>, inner chests first); grants nothing.</summary>
    public void UnitItem(int aId, ref Dictionary<int, int> aDircItem, ref List<Chest> aDircChest, int aNum) =>
        UnitItem(aId, aDircItem, aDircChest, aNum, 0);

    private static void UnitItem(int aId, Dictionary<int, int> items, List<Chest> chests, double aNum, int depth)
    {
        var mgr = ItemMGR.Inst;
        var row = mgr.ItemConfig(aId);
        if (row == null || depth > MaxDepth)
        {
            DebugTools.LogR("Item表没有ID" + aId);
            return;
        }
        var rng = mgr.Random;
        float f = StageFactor(row);
        switch (row.Type)
        {
            case 6:
            case 7:
                foreach (var pair in row.Content)
                    if (pair.Count >= 2) UnitItem(pair[0], items, chests, Scaled(f, pair[1] * aNum), depth + 1);
                return;
            case 8:
            {
                var candidates = new List<List<int>>();
                foreach (var pair in row.Content)
                {
                    if (pair.Count < 2) continue;
                    int gate = mgr.ItemConfig(pair[0])?.FuncOpenID ?? 0;
                    if (gate == 0 || FuncOpenMGR.Inst.IsFuncOpen(gate)) candidates.Add(pair);
                }
                if (candidates.Count == 0) return;
                var pick = candidates[rng.Next(candidates.Count)];
                UnitItem(pick[0], items, chests, Scaled(f, pick[1] * aNum), depth + 1);
                return;
            }
            case 9:
            {
                if (row.Link < 1 || aNum < 1) return;
                int entries = row.Content.Count;
                for (int c = 0; c < (int)aNum; c++)
                {
                    if (row.Coefficient.Count != entries)
                    {
                        DebugTools.LogR("策划划划划！！！Item表的Coefficient数量与Content数量不一样");
                        continue;
                    }
                    var chest = new Chest { ItemID = aId };
                    var picked = new List<int>();
                    if (row.Link < entries)
                    {
                        while (picked.Count < row.Link)
                        {
                            int i = rng.Next(entries);
                            if (!picked.Contains(i)) picked.Add(i);
                        }
                    }
                    else
                        for (int i = 0; i < entries; i++) picked.Add(i);
                    foreach (int i in picked)
                    {
                        var content = row.Content[i];
                        var coff = row.Coefficient[i];
                        if (content.Count < 2 || coff.Count < 2) continue;
                        double r = coff[0] + rng.NextDouble() * (coff[1] - coff[0]);
                        UnitItem(content[0], chest.Awards, chests, Scaled(f, r * content[1]), depth + 1);
                    }
                    chests.Add(chest);
                    foreach (var (id, n) in chest.Awards) Sum(items, id, n);
                }
                return;
            }
            default:
                Sum(items, aId, Scaled(f, aNum));
                return;
        }
    }

    // ---- show ----

    public void ShowPanel(Dictionary<int, int> aItems, Action? aCallBack) => ShowPanel(aItems, null, null, false, aCallBack);

    /// <summary>Shows goods that were granted already (a purchase's), without granting them again.</summary>
    public void ShowGranted(Dictionary<int, int> aGranted, Action? aCallBack) =>
        ShowPanel(new Dictionary<int, int>(), aGranted, null, true, aCallBack);

    public void ShowPanel(int aItemID, int aNum, Action? aCallBack) =>
        ShowPanel(new Dictionary<int, int> { [aItemID] = aNum }, null, null, false, aCallBack);

    /// <summary>The result screen's form: an expansion made and granted earlier is shown with this one.</summary>
    public void ShowPanel(Dictionary<int, int> aItems, Dictionary<int, int>? aOpenedAllAward, List<Chest>? aOpenedChestList, bool isAdded, Action? aCallBack)
    {
        // A grant that arrives while another show runs takes that show over: its summary and its caller's
        // callback must not be lost, so both carry into this show.
        Action? earlier = null;
        Dictionary<int, int>? unseen = null;
        if (Visiable() && mChestsAward.Count > 0)
        {
            earlier = mCallBack;
            unseen = mAllAward;
        }
        StopShow();
        mChestsAward.Clear();
        mAllAward = new Dictionary<int, int>();
        if (aOpenedChestList != null) mChestsAward.AddRange(aOpenedChestList);
        var chests = mChestsAward;
        foreach (var (id, n) in aItems.ToArray()) UnitItem(id, ref mAllAward, ref chests, n);

        var mgr = ItemMGR.Inst;
        if (aOpenedAllAward != null && isAdded)
        {
            mgr.AddItemByDic(mAllAward);
            foreach (var (id, n) in aOpenedAllAward) Sum(mAllAward, id, n);
        }
        else
        {
            if (aOpenedAllAward != null)
                foreach (var (id, n) in aOpenedAllAward) Sum(mAllAward, id, n);
            mgr.AddItemByDic(mAllAward);
        }

        if (unseen != null)
            foreach (var (id, n) in unseen) Sum(mAllAward, id, n);
        mCallBack = earlier == null ? aCallBack : () => { earlier(); aCallBack?.Invoke(); };
        if (mChestsAward.Count == 0)
        {
            if (Visiable())
            {
                base.ClosePanel();
                if (m_OpenVfxIdle != null) m_OpenVfxIdle.Visible = false;
            }
            Summary();
            return;
        }
        curChestNum = 0;
        curAwardIndex = 0;
        if (m_ChestIcon != null) m_ChestIcon.Visible = false;
        if (m_OpenVfxIdle != null) m_OpenVfxIdle.Visible = false;
        base.ShowPanel();
        PlayOpenChest();
    }

    /// <summary>Opens chest <see cref="curChestNum"/>; past the last one the screen waits for a tap.</summary>
    public void PlayOpenChest()
    {
        if (curChestNum >= mChestsAward.Count || m_ChestIcon == null) return;
        var chest = mChestsAward[curChestNum];
        m_ChestIcon.Visible = false;
        m_ChestIcon.Visible = true;
        if (m_OpenVfxIdle != null) m_OpenVfxIdle.Visible = false;
        m_ChestIcon.SetLoadFinished(PalyAni);
        var icon = ItemMGR.Inst.ItemConfig(chest.ItemID)?.Icon ?? "";
        m_ChestIcon.Url = ChestEffectFolder + icon;
        if (m_ChestPicture != null)
        {
            m_ChestPicture.Url = icon.Length > 0 ? "ui://KX/" + icon : "";
            view!.GetTransition("ChestOpen")?.Play();
        }
        if (m_AwardList == null) return;
        m_AwardList.RemoveChildrenToPool();
        foreach (var _ in chest.Awards)
        {
            var row = (UiComponent)m_AwardList.AddItemFromPool();
            row.Alpha = 0;
            if (row.GetChild("Fly") is { } fly) fly.Visible = false;
        }
        m_AwardList.Arrange();
        m_AwardList.CentreRows(awardSpan.Left, awardSpan.Width);
        curAwardIndex = 0;
    }

    private void PalyAni()
    {
        // A load that finishes after a tap ended the show would start a chest nobody sees.
        if (!Visiable()) return;
        if (m_ChestIcon != null) m_ChestIcon.AnimationName = "idle";
        if (SceneHost.HasCurrent) mChestRoutine = UIManager.Inst.StartRoutine(Open());
    }

    private IEnumerator Open()
    {
        yield return new WaitForSecondsRealtime(1f);
        if (m_OpenVfxIdle != null) m_OpenVfxIdle.Visible = true;
        if (curChestNum >= mChestsAward.Count) yield break;
        var chest = mChestsAward[curChestNum];
        curAwardIndex = 0;
        foreach (var (id, n) in chest.Awards.ToArray())
        {
            PlayGetAward(id, n, chest.Awards.Count);
            curAwardIndex++;
        }
    }

    private void PlayGetAward(int id, int count, int awardCount)
    {
        if (m_AwardList == null || curAwardIndex >= m_AwardList.NumChildren) return;
        var row = (UiComponent)m_AwardList.GetChildAt(curAwardIndex);
        int index = curAwardIndex;
        row.Alpha = 1;
        var laid = row.Position;
        if (m_ChestIcon != null && row.Parent != null)
            row.Position = row.Parent.GlobalToLocal(m_ChestIcon.LocalToGlobal(m_ChestIcon.Size * 0.5f)) - row.Size * 0.5f;
        SetItemPro(id, count, row);
        row.TweenMove(laid, 0.3f).SetDelay(index * 0.01f);
        var t0 = row.GetTransition("t0");
        var fly = row.GetChild<UiEffectLoader>("Fly");
        Action? next = index == awardCount - 1 ? NextChest : null;
        if (t0 == null)
        {
            next?.Invoke();
            return;
        }
        t0.SetHook("Vfx", () =>
        {
            if (fly == null) return;
            fly.Visible = false;
            fly.Visible = true;
            fly.Url = OpenItemEffect;
        });
        t0.Play(next);
    }

    private void NextChest()
    {
        mChestRoutine?.Stop();
        mChestRoutine = null;
        curChestNum++;
        PlayOpenChest();
    }

    /// <summary>Draws one award of a chest with its fragment progress; an item of a closed feature is not drawn.</summary>
    public void SetItemPro(int aId, int aCount, UiComponent row)
    {
        var mgr = ItemMGR.Inst;
        var item = mgr.ItemConfig(aId);
        if (item == null || item.FuncOpenID != 0 && !FuncOpenMGR.Inst.IsFuncOpen(item.FuncOpenID)) return;
        if (row.GetChild("Award") is UiComponent award) mgr.SetItemPre(aId, award, aCount, false, item.Type, item.Icon);
        if (row.GetChild("FragmentPro") is not UiComponent proView) return;
        int need = item.Type switch
        {
            1 => HeroMGR.Inst.CostFragment(item.Link),
            2 => SoldierMGR.Inst.CostFragment(item.Link),
            3 => SkillMGR.Inst.CostFragment(item.Link),
            _ => -1,
        };
        proView.Visible = need >= 0;
        if (need < 0) return;
        var pro = UiProgress.Of(proView);
        pro.Kill();
        int owned = mgr.Items[aId];
        pro.Max = need;
        pro.Value = owned - aCount;
        pro.TweenValue(owned - aCount, owned, 1f).SetDelay(0.3f);
    }

    private void Summary()
    {
        LastSummary = new Dictionary<int, int>(mAllAward);
        var cb = mCallBack;
        mCallBack = null;
        CommonPopup.Instance.Popup2(UIPopTp.OK_Btn, GetTitleStr, "", false, new Dictionary<int, int>(mAllAward),
            mAllAward.Count < 5 ? AwardTp.Nor : AwardTp.Small, cb, null, null, null, null, "", "", "", "Icon_zuanshi");
        GetTitleStr = "";
    }

    private void StopShow()
    {
        mChestRoutine?.Stop();
        mChestRoutine = null;
    }

    /// <summary>Ends the show (a tap on the back): the items were granted before it began; the summary follows.</summary>
    public override void ClosePanel()
    {
        bool wasShown = Visiable();
        base.ClosePanel();
        if (m_OpenVfxIdle != null) m_OpenVfxIdle.Visible = false;
        StopShow();
        if (wasShown) Summary();
    }
}
