using System.Globalization;
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>The buff list, the resource-buff list and the kill feed of the HUD.</summary>
public sealed partial class ScenePanel
{
    public UiList? m_ResouceBuffList;
    public UiList? m_BuffList;
    public Dictionary<int, Buff>? mBuffDic;
    public Dictionary<int, UiButton> mBuffItems;
    public List<KillNews> mKillNodeDate;
    public UiComponent? KillNoteRoot;
    public UiTransition? m_KillTipTran;
    public UiText? m_WinText;
    public UiText? m_LoseText;
    public UiText? m_KillTipsText;

    private void InitKill()
    {
        KillNoteRoot = view!.GetChild<UiComponent>("KillNode");
        m_KillTipTran = KillNoteRoot?.GetTransition("t0");
        // Worked out with the HUD rather than at the battle's first kill.
        m_KillTipTran?.Prepare();
        showNextKill ??= ShowKillNode;
        m_WinText = KillNoteRoot?.GetChild<UiText>("winner");
        m_LoseText = KillNoteRoot?.GetChild<UiText>("loser");
        m_KillTipsText = KillNoteRoot?.GetChild<UiText>("KillTips");
    }

    private void InitBuff() => m_BuffList = view!.GetChild<UiList>("BuffList");

    private void InitResouceBuff() => m_ResouceBuffList = view!.GetChild<UiList>("ResouceBuff");

    // ----- the buff list -----

    private void EmptyBuffs()
    {
        mBuffItems.Clear();
        m_BuffList?.RemoveChildrenToPool();
        mBuffDic = null;
    }

    public void ShowBuff()
    {
        EmptyBuffs();
        GameEvents.RefreshAddBuff.Unlisten(RefreshBuffList);
        GameEvents.RefreshDelBuff.Unlisten(RefreshDelBuffList);
        GameEvents.RefreshAddBuff.Listen(RefreshBuffList);
        GameEvents.RefreshDelBuff.Listen(RefreshDelBuffList);
    }

    public void CloseBuff()
    {
        EmptyBuffs();
        GameEvents.RefreshAddBuff.Unlisten(RefreshBuffList);
        GameEvents.RefreshDelBuff.Unlisten(RefreshDelBuffList);
        mBuffDic = null;
    }

    private static bool Listed(Buff b) => b.IsValid && b.BuffData.EffectType is 1 or 2 && b.BuffData.ShowICON == 1;

    public void RefreshBuffList(object?[] args)
    {
        // Heard from the battle's update when a buff reaches the player's legion: the list it redraws is the UI's cost.
        var phase = Phalanx.Host.Diagnostics.FrameProfiler.Enter(Phalanx.Host.Diagnostics.FrameProfiler.Phase.Ui);
        ShowBuffList(args);
        Phalanx.Host.Diagnostics.FrameProfiler.Leave(phase);
    }

    private void ShowBuffList(object?[] args)
    {
        if (args.Length < 3 || args[0] is not Dictionary<int, Buff> map || m_BuffList == null) return;
        mBuffDic = map;
        var pos = args[1] is Vector3 p ? p : Vector3.Zero;
        var named = args[2] is int id ? id : -1;
        foreach (var buff in map.Values)
        {
            if (!Listed(buff)) continue;
            if (!mBuffItems.TryGetValue(buff.BuffID, out var item))
            {
                item = (UiButton)m_BuffList.AddItemFromPool();
                RefreshBuffItem(buff, item);
                mBuffItems[buff.BuffID] = item;
            }
            // A legion's buffs come by the hundred in a big cast's frame, each told on its own, and the list is laid out
            // whenever an item joins or leaves it: it needs laying out again only when an item waiting hidden for its turn
            // to leave shows again.
            if (!item.Visible)
            {
                item.Visible = true;
                m_BuffList.Arrange();
            }
            if (buff.BuffID == named && pos != Vector3.Zero) FlyIn(item, pos);
        }
    }

    /// <summary>The item's icon flies from where the pick-up was taken to its place in the list.</summary>
    private void FlyIn(UiButton item, Vector3 worldPos)
    {
        var fly = item.GetController("Fly");
        fly?.SetSelectedIndexSilently(1);
        if (item.GetChild("icon") is not UiLoader icon || UpRoot == null) return;
        UiTweens.Kill(icon);
        var from = item.GlobalToLocal(UpRoot.LocalToGlobal(WordPosToScreenPos(worldPos)));
        icon.SetPosition(from.X, from.Y);
        icon.TweenMove(Vector2.Zero, 0.8f).OnComplete(() => fly?.SetSelectedIndexSilently(0));
    }

    private void RefreshBuffItem(Buff buff, UiButton item)
    {
        var url = UIManager.UIPathF + buff.BuffData.Icon;
        if (item.GetChild("icon2") is UiLoader icon2)
        {
            icon2.FillAmount = 0;
            icon2.Url = url;
        }
        item.Icon = url;
        item.OnClick.Clear();
        var id = buff.BuffID;
        item.OnClick.Add(() => BuffDown(id));
        item.Title = "";
    }

    public void UpdateBuff()
    {
        if (mBuffDic == null) return;
        int? leaving = null;
        foreach (var (id, item) in mBuffItems)
        {
            if (mBuffDic.TryGetValue(id, out var buff) && buff.IsValid)
            {
                var row = buff.BuffData;
                if (row.EffectType != 2) continue;
                if (buff.mCurTime < row.CircleTime)
                {
                    var icon2 = item.GetChild("icon2") as UiLoader;
                    if (buff.IsSuperpose)
                    {
                        if (icon2 != null) icon2.FillAmount = 0;
                        item.Title = buff.GetBuffSuperpose().ToString(CultureInfo.InvariantCulture);
                    }
                    else
                    {
                        if (icon2 != null) icon2.FillAmount = row.CircleTime > 0 ? buff.mCurTime / row.CircleTime : 0;
                        item.Title = "";
                    }
                    continue;
                }
            }
            item.Visible = false;
            leaving = id;
        }
        // One finished item leaves the list a frame; the others stay hidden until their turn.
        if (leaving is { } gone)
        {
            m_BuffList?.RemoveChildToPool(mBuffItems[gone]);
            mBuffItems.Remove(gone);
        }
    }

    public void RefreshDelBuffList(int aID)
    {
        if (!mBuffItems.Remove(aID, out var item)) return;
        m_BuffList?.RemoveChildToPool(item);
    }

    public void BuffDown(int aID)
    {
        if (mBuffDic != null && mBuffDic.TryGetValue(aID, out var buff) && mBuffItems.TryGetValue(aID, out var item))
            SkillDesPanel.Instance.ShowPanel(buff, item, M_AligmentType.Bottom_Left);
    }

    // ----- the resource-buff list -----

    public void ResouceShowBuff()
    {
        var list = m_ResouceBuffList;
        if (list == null) return;
        list.RemoveChildrenToPool();
        var table = TavManager.GetSingleton().ResouceBuffTable;
        if (Player.Inst.PlayerData != null)
        {
            foreach (var (id, _) in ResouceBuffMGR.Inst.ResouceBuffList)
            {
                var row = table?.GetDataByID(id);
                if (row == null || row.EffectType != 1) continue;
                var item = (UiButton)list.AddItemFromPool();
                item.Icon = UIManager.UIPathF + row.Icon;
                item.Name = id.ToString(CultureInfo.InvariantCulture);
                item.OnClick.Clear();
                item.OnClick.Add(ResouceBuffDown);
                item.Visible = true;
            }
        }
        list.Visible = list.NumChildren > 0;
    }

    public void ResouceBuffDown(UiEventContext e)
    {
        if (!int.TryParse(e.Sender.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        var row = TavManager.GetSingleton().ResouceBuffTable?.GetDataByID(id);
        if (row != null && e.Sender is UiComponent anchor) SkillDesPanel.Instance.ShowPanel(row, anchor, M_AligmentType.Bottom_Left);
    }

    public void ResouceCloseBuff() => m_ResouceBuffList?.RemoveChildrenToPool();

    // ----- the kill feed -----

    public void KillShow()
    {
        GameEvents.RefreshKill.Unlisten(AddKillNode);
        GameEvents.RefreshKill.Listen(AddKillNode);
        // The feed names legions of this battle: their coloured names are made and read while the battle opens, so
        // neither a kill nor the frame that first shows it makes them.
        var colors = CommonData.Instance.TeamColors;
        if (BattleManager.GetSingleton() is { } bm)
            foreach (var legion in bm.GetLegionList())
                if (legion != null && legion.UIData.Team >= 0 && legion.UIData.Team < colors.Length)
                {
                    ColoredName(legion.UIData.Name, legion.UIData.Team, colors, m_WinText);
                    ColoredName(legion.UIData.Name, legion.UIData.Team, colors, m_LoseText);
                }
    }

    // Legions' names in their team colour, by name and team.
    private readonly Dictionary<(string Name, int Team), string> coloredNames = new();

    /// <summary>A legion's name in its team colour as the feed's <paramref name="shownIn"/> shows it; made once a battle.</summary>
    private string ColoredName(string name, int team, Vector4[] colors, UiText? shownIn)
    {
        if (!coloredNames.TryGetValue((name, team), out var text))
        {
            text = Colored(name, colors[team]);
            coloredNames[(name, team)] = text;
        }
        if (shownIn != null) TextMarkup.Cached(text, shownIn.Color);
        return text;
    }

    public void KillClose()
    {
        GameEvents.RefreshKill.Unlisten(AddKillNode);
        coloredNames.Clear();
    }

    public void AddKillNode(KillNews kill)
    {
        mKillNodeDate.Add(kill);
        if (m_KillTipTran == null || !m_KillTipTran.Playing) ShowKillNode();
    }

    /// <summary>The streak text and sound of a kill, or null when the kill starts no announcement.</summary>
    public static (int Text, string Sound)? Streak(bool first, int count) => (first, count) switch
    {
        (true, _) => (36, "Streak_firstblood"),
        (false, 1) => null,
        (false, 2) => (37, "Streak_dominating"),
        (false, 3) => (38, "Streak_unstoppable"),
        (false, 4) => (39, "Streak_rampage"),
        _ => (40, "Streak_holyshit"),
    };

    // The feed's next entry, shown as the last one's announcement ends: one callback for every kill of the run.
    private Action? showNextKill;

    public void ShowKillNode()
    {
        // A dropped entry does not stall the feed: the next waiting entry is shown at once.
        while (mKillNodeDate.Count > 0)
        {
            var (killer, killed, kills, first) = mKillNodeDate[0];
            mKillNodeDate.RemoveAt(0);
            var colors = CommonData.Instance.TeamColors;
            var kt = killer.UIData.Team;
            if (kt < 0 || kt >= colors.Length)
            {
                DebugTools.LogR("Kill feed: killer team index " + kt.ToString(CultureInfo.InvariantCulture) + " has no team colour");
                continue;
            }
            var streak = Streak(first, kills);
            if (streak is not { } s) continue;
            if (m_KillTipsText != null) m_KillTipsText.Text = UIManager.GetLanguage(s.Text);
            AudioMgr.PlayAt(s.Sound, Vector3.Zero);
            if (m_WinText != null) m_WinText.Text = ColoredName(killer.UIData.Name, kt, colors, m_WinText);
            var lt = killed.UIData.Team;
            if (m_LoseText != null) m_LoseText.Text = lt >= 0 && lt < colors.Length ? ColoredName(killed.UIData.Name, lt, colors, m_LoseText) : killed.UIData.Name;
            if (m_KillTipTran != null) m_KillTipTran.Play(1, 0, showNextKill ??= ShowKillNode);
            return;
        }
    }

    private static string Colored(string text, Vector4 c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return "[color=#" + B(c.X).ToString("X2", CultureInfo.InvariantCulture) + B(c.Y).ToString("X2", CultureInfo.InvariantCulture)
            + B(c.Z).ToString("X2", CultureInfo.InvariantCulture) + "]" + text + "[/color]";
    }
}
