using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Resources;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Settings;

/// <summary>
/// The naming dialog: type a name or draw one from the name table with the dice; banned words are masked
/// while typing. Confirming ends the naming guide step.
/// </summary>
public sealed class RenamePanel : BasePanel<RenamePanel>
{
    /// <summary>The guide step the dialog ends; until it has ended the player cannot leave without a name.</summary>
    public const int NamingGuide = 1100;

    /// <summary>Toast for a name the name rules refuse.</summary>
    public const int BadNameText = 115000;

    public const string BannedWordsAsset = "SheildStr";

    public UiButton? m_ReturnBtn, m_DicBtn, m_OK;
    public UiTextInput? m_RenameText;
    public UiLoader? mModel3D;
    public string mTempName = "";
    public TavNameTable? mTavNameTable;
    public int mAllRow;
    public int mTempRow;
    public int mSpace;
    public string[] SheildStr = [];

    /// <summary>Draws the dice's start and stride; tests set a seeded one.</summary>
    public Random Random = new();

    public override void Inite()
    {
        MMaskType = MaskType.Nor;
        base.Inite("RenamePanel", false);
        CenterView();
        mTavNameTable = TavManager.GetSingleton().NameTable;
        mAllRow = mTavNameTable?.RowNum ?? 0;
        var v = view!;
        m_ReturnBtn = v.GetChild<UiButton>("ReturnBtn");
        m_DicBtn = v.GetChild<UiButton>("DicBtn");
        m_RenameText = v.GetChild<UiTextInput>("RenameText");
        m_OK = v.GetChild<UiButton>("OK");
        mModel3D = v.GetChild<UiLoader>("Model");
        m_OK?.OnClick.Add(OkClick);
        m_ReturnBtn?.OnClick.Add(ClosePanel);
        m_DicBtn?.OnClick.Add(RandomName);
        if (v.GetChild<UiText>("title") is { } title) title.Text = UIManager.GetLanguage(115011);
        SheildStr = LoadBannedWords();
        if (m_RenameText != null)
        {
            m_RenameText.MaxLength = Player.MaxNameLength;
            m_RenameText.OnChanged.Add(OnChangedName);
        }
        if (mModel3D != null) mModel3D.Url = "SkelAnim/Commander";
    }

    /// <summary>The banned words of the shipped text asset, split on "|"; none when the asset is missing.</summary>
    public static string[] LoadBannedWords()
    {
        var asset = ResourceStore.Current.Load(BannedWordsAsset);
        return asset == null ? [] : SplitBannedWords(asset.Text);
    }

    public static string[] SplitBannedWords(string text) =>
        text.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.Trim('\r', '\n'))
            .Where(w => w.Length > 0)
            .ToArray();

    public override void ShowPanel()
    {
        base.ShowPanel();
        mTempRow = mAllRow > 0 ? Random.Next(0, mAllRow) : 0;
        mSpace = NextStride(mAllRow / 24, mAllRow / 12);
        mTempName = Player.Inst.PlayerData.Name ?? "";
        if (m_RenameText != null) m_RenameText.Text = mTempName;
        if (m_ReturnBtn != null) m_ReturnBtn.Visible = Player.Inst.IsGuideEnd(NamingGuide);
    }

    private int NextStride(int min, int max) => max > min ? Random.Next(min, max) : min;

    /// <summary>The dice: moves on by the stride through the name table, wrapping round with a new stride.</summary>
    public void RandomName()
    {
        if (mAllRow <= 0) return;
        mTempRow += mSpace;
        if (mTempRow >= mAllRow)
        {
            mTempRow -= mAllRow;
            mSpace = NextStride(mAllRow / 24, mAllRow);
        }
        var row = mTavNameTable?.GetDataByRow(mTempRow);
        if (row == null) return;
        mTempName = UIManager.GetLanguage(row.NameID);
        if (m_RenameText != null) m_RenameText.Text = mTempName;
    }

    public void OnChangedName()
    {
        if (m_RenameText == null) return;
        mTempName = CheckSheildStr(m_RenameText.Text);
        if (m_RenameText.Text != mTempName) m_RenameText.Text = mTempName;
    }

    /// <summary>Each banned word, in file order, becomes a single "*" wherever it stands.</summary>
    public string CheckSheildStr(string? aText)
    {
        var text = aText ?? "";
        foreach (var word in SheildStr)
        {
            if (word.Length == 0) continue;
            text = text.Replace(word, "*", StringComparison.Ordinal);
        }
        return text;
    }

    public void OkClick()
    {
        var p = Player.Inst;
        var text = m_RenameText?.Text ?? "";
        if (text != p.PlayerData.Name)
        {
            // A name the rules refuse (empty, too long, markup) keeps the dialog open.
            if (!p.Rename(text))
            {
                HitHelper.Show(BadNameText);
                return;
            }
            SDKHelper.Inst.RecordFunc("Rename", text);
        }
        if (!p.IsGuideEnd(NamingGuide)) GuideMGR.Inst.EndGuide(NamingGuide, true);
        ClosePanel();
    }
}
