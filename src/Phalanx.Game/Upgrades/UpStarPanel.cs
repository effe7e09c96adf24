using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Upgrades;

/// <summary>
/// The star dialog: raises an owned hero's or soldier's quality one star at a time for its fragments,
/// showing the character now and after the next star. The opener learns at the close whether a star was bought.
/// </summary>
public sealed class UpStarPanel : BasePanel<UpStarPanel>
{
    public const int HeroType = 0, SoldierType = 1;
    public const string HeroBg = "ui://KX/Hero_Bg";

    public int m_Type;
    public CharacterAttr? mCharacterAttr;
    public int m_NeedFragmentID;
    public int m_NeedFragments;
    public string NameStr = "";
    public string BgUrl = "";
    public string IconUrl = "";
    public bool isUp;
    public Action<bool>? mCallBack;

    public UiButton? m_ReturnBtn, m_UpStarUP;
    public UiEffectLoader? m_UpVfx;
    public GoBuyLabel? m_GoBuy;
    public UiLabel? m_Fragment, m_FragmentIcon;
    public UiController? m_FragmentUp, m_FragmentType, m_MaxContr;
    public UiText? m_Name;
    public Side? m_Old, m_New;

    /// <summary>One side of the dialog: quality title, background, power, portrait, name and stars.</summary>
    public sealed class Side
    {
        public readonly UiLabel? Label;
        public readonly UiText? Power, Name;
        public readonly UiLabel? Head;
        public readonly StarRow Stars;

        public Side(UiLabel? label)
        {
            Label = label;
            Power = label?.GetChild<UiText>("Power");
            Name = label?.GetChild<UiText>("name");
            Head = label?.GetChild<UiLabel>("Head");
            Stars = new StarRow(label);
        }
    }

    public override void Inite()
    {
        base.Inite("UpStarPanel", false);
        MMaskType = MaskType.Close;
        CenterView();
        var v = view!;
        m_ReturnBtn = v.GetChild<UiButton>("Btn_Return");
        m_UpStarUP = v.GetChild<UiButton>("UpStarUP");
        m_UpVfx = v.GetChild<UiEffectLoader>("UpVfx");
        // Closing first lets the opener redraw before the shop covers it.
        m_GoBuy = new GoBuyLabel(v.GetChild<UiComponent>("GoBuy"), () => { ClosePanel(); ShopMGR.Inst.BuyChest(); });
        m_GoBuy.Hide();
        m_GoBuy.SetTexts(UIManager.GetLanguage(LeaderUpPanel.FragmentsText), UIManager.GetLanguage(LeaderUpPanel.GoText));
        GoBuyLabel.HideOnAnyTap(v, m_GoBuy);
        m_Fragment = v.GetChild<UiLabel>("Fragment");
        m_FragmentIcon = m_Fragment?.GetChild<UiLabel>("Fragment");
        m_FragmentUp = m_Fragment?.GetController("Up");
        m_FragmentType = m_Fragment?.GetController("Type");
        m_Name = v.GetChild<UiText>("Name");
        m_MaxContr = v.GetController("Max");
        if (m_MaxContr != null) m_MaxContr.SelectedIndex = 0;
        m_Old = new Side(v.GetChild<UiLabel>("Old"));
        m_New = new Side(v.GetChild<UiLabel>("New"));
        if (m_UpStarUP != null) m_UpStarUP.Title = UIManager.GetLanguage(112004);
        if (v.GetChild<UiText>("maxNote") is { } max) max.Text = UIManager.GetLanguage(112003);
        m_ReturnBtn?.OnClick.Add(ClosePanel);
        m_UpStarUP?.OnClick.Add(UpClick);
    }

    /// <summary>Opens the dialog for owned character <paramref name="aID"/>: a hero for type 0, a soldier for 1.</summary>
    public void ShowPanel(int aID, int aType, Action<bool>? aCallBack)
    {
        m_GoBuy?.Hide();
        m_Type = aType;
        isUp = false;
        var tav = TavManager.GetSingleton();
        CharacterAttr? attr;
        string icon;
        int name, fragment;
        if (aType == HeroType)
        {
            HeroMGR.Inst.HeroAttrList.TryGetValue(aID, out var hero);
            var row = tav.HeroUpTable?.GetDataByID(aID);
            attr = hero;
            BgUrl = HeroBg;
            (icon, name, fragment) = row == null ? ("", 0, 0) : (row.Icon, row.Name, row.FragmentItem);
        }
        else
        {
            SoldierMGR.Inst.SoldierAttrList.TryGetValue(aID, out var soldier);
            var row = tav.SoldierUpTable?.GetDataByID(aID);
            attr = soldier;
            BgUrl = "ui://KX/" + (row?.BgImg ?? "");
            (icon, name, fragment) = row == null ? ("", 0, 0) : (row.Icon, row.Name, row.FragmentItem);
        }
        // Only owned characters have a star button; anything else is a caller's mistake, not a dialog to show.
        if (attr == null)
        {
            DebugTools.LogR("UpStarPanel: character " + aID.ToString(CultureInfo.InvariantCulture) + " is not owned");
            aCallBack?.Invoke(false);
            return;
        }
        base.ShowPanel();
        mCallBack = aCallBack;
        mCharacterAttr = attr;
        IconUrl = "ui://KX/" + icon;
        NameStr = UIManager.GetLanguage(name);
        m_NeedFragmentID = fragment;
        RefreshPanel();
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        var cb = mCallBack;
        mCallBack = null;
        cb?.Invoke(isUp);
        if (m_UpVfx != null) m_UpVfx.Visible = false;
    }

    /// <summary>The word after a star count: English says "1 star" but "0 stars" and "2 stars".</summary>
    public const int StarsText = 324, OneStarText = 119016;

    /// <summary>Language text of the note a character below its next star's level is shown.</summary>
    public const int StarLevelNote = 101330;

    /// <summary>
    /// The level the character needs for its next star (its row's star span for each star it has and the next).
    /// A star raises the gain per level, so one bought below it would change nothing, as on a fresh level-1 hero.
    /// </summary>
    public int StarLevel()
    {
        if (mCharacterAttr == null) return 0;
        var tav = TavManager.GetSingleton();
        int span = m_Type == HeroType
            ? tav.HeroUpTable?.GetDataByID(mCharacterAttr.ID)?.StarSpan ?? 0
            : tav.SoldierUpTable?.GetDataByID(mCharacterAttr.ID)?.StarSpan ?? 0;
        return span + span * mCharacterAttr.Quality;
    }

    /// <summary>The character has the highest star the star rows can draw; the dialog shows "Max" from there on.</summary>
    public bool IsMax => mCharacterAttr != null && mCharacterAttr.Quality >= Progress.MaxQuality;

    public void RefreshPanel()
    {
        if (mCharacterAttr == null) return;
        int id = mCharacterAttr.ID;
        m_NeedFragments = m_Type == HeroType ? HeroMGR.Inst.CostFragment(id) : SoldierMGR.Inst.CostFragment(id);
        if (m_Name != null) m_Name.Text = UIManager.GetLanguage(338 + m_Type);
        int have = ItemMGR.Inst.Items[m_NeedFragmentID];
        if (m_Fragment != null) m_Fragment.Title = have.ToString(CultureInfo.InvariantCulture) + "/" + m_NeedFragments.ToString(CultureInfo.InvariantCulture);
        if (m_FragmentIcon != null) m_FragmentIcon.Icon = IconUrl;
        if (m_FragmentUp != null) m_FragmentUp.SelectedIndex = have >= m_NeedFragments ? 1 : 0;
        if (m_FragmentType != null) m_FragmentType.SelectedIndex = m_Type;
        Fill(m_Old, mCharacterAttr.Quality, 0);
        if (IsMax)
        {
            if (m_MaxContr != null) m_MaxContr.SelectedIndex = 1;
        }
        else
        {
            if (m_MaxContr != null) m_MaxContr.SelectedIndex = 0;
            Fill(m_New, mCharacterAttr.Quality + 1, 1);
        }
    }

    private void Fill(Side? side, int aQuality, int aStep)
    {
        if (side == null) return;
        if (side.Label != null)
        {
            side.Label.Title = aQuality.ToString(CultureInfo.InvariantCulture) + UIManager.GetLanguage(aQuality == 1 ? OneStarText : StarsText);
            side.Label.Icon = BgUrl;
        }
        if (side.Power != null) side.Power.Text = LogicTool.FormatNumber(LevelQualityFight(aStep));
        if (side.Head != null) side.Head.Icon = IconUrl;
        if (side.Name != null) side.Name.Text = NameStr;
        side.Stars.Show(aQuality);
    }

    /// <summary>Fighting power at the shown level and the quality <paramref name="aStep"/> stars on; no equipment bonus.</summary>
    public long LevelQualityFight(int aStep)
    {
        if (mCharacterAttr == null) return 0;
        int id = mCharacterAttr.ID, level = mCharacterAttr.Level, q = mCharacterAttr.Quality + aStep;
        long hp = Formula.GetLevelMaxHP(id, level, q, false);
        float atk = Formula.GetLevelMaxAtk(id, level, q);
        return Formula.GetLevelMaxFighting(id, atk, hp);
    }

    public void UpClick()
    {
        if (mCharacterAttr == null) return;
        // The view hides the button at the top star; a tap that still gets here buys nothing.
        if (IsMax) return;
        int level = StarLevel();
        if (mCharacterAttr.Level < level)
        {
            HitHelper.Show(string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(StarLevelNote), level));
            return;
        }
        int have = ItemMGR.Inst.Items[m_NeedFragmentID];
        if (have < m_NeedFragments)
        {
            m_GoBuy?.Show();
            return;
        }
        int id = mCharacterAttr.ID, spent = m_NeedFragments;
        if (!ItemMGR.Inst.ReduceItem(m_NeedFragmentID, spent)) return;
        string record;
        if (HeroMGR.Inst.HeroAttrList.ContainsKey(id))
        {
            HeroMGR.Inst.AddQuality(id);
            record = "UpQualityHero";
        }
        else
        {
            SoldierMGR.Inst.AddQuality(id);
            record = "UpQualitySoldier";
        }
        SDKHelper.Inst.RecordFunc(record, id, mCharacterAttr.Quality, m_NeedFragmentID, spent);
        m_UpVfx.Replay(UiEffects.LevelUp);
        isUp = true;
        AudioMgr.PlayAt("Button_Evolve", default);
        RefreshPanel();
    }
}
