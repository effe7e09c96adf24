/*
 * Fills a dialog from one skill row plus a kind and an optional lock note. Inite builds the view
 * and reads the kind names once; each ShowPanel call then rewrites the texts and switches the CD
 * and Lock controllers, skipping any child the view lacks.
 */
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>A modal dialog about one skill: icon, name, cool-down, kind, description and a red lock note.</summary>
public sealed class SkillDesIconPanel : BasePanel<SkillDesIconPanel>
{
    public string[] mSkillType = Array.Empty<string>();

    public override void Inite()
    {
        base.Inite("SkillDesIconPanel", false);
        MMaskType = MaskType.Close;
        CenterView();
        // Indexed by the number of the skill kind, so the order must follow CharacterSkillType:
        // kind 1 shows row 303.
        mSkillType = new[] { UIManager.GetLanguage(302), UIManager.GetLanguage(303), UIManager.GetLanguage(304), "" };
        if (view?.GetChild<UiButton>("ReturnBtn") is { } back) back.OnClick.Add(ClosePanel);
    }

    public void ShowPanel(TavSkillRow aSkillConfig, CharacterSkillType aSkillType, string aAddSTR)
    {
        base.ShowPanel();
        // The view is used without a null check from here on, so it must exist once base.ShowPanel
        // returns.
        var v = view!;
        if (v.GetChild<UiLoader>("Icon") is { } icon) icon.Url = UIManager.UIPathF + aSkillConfig.Icon;
        if (v.GetChild<UiText>("skillName") is { } name) name.Text = UIManager.GetLanguage(aSkillConfig.SkillName);
        var des = v.GetChild<UiText>("Des");
        var text = UIManager.GetLanguage(aSkillConfig.SkillDesc);
        var cd = v.GetController("CD");
        if (aSkillConfig.CD > 0)
        {
            cd?.SetSelectedIndexSilently(0);
            if (v.GetChild<UiText>("cdNum") is { } num) num.Text = aSkillConfig.CD.ToString(CultureInfo.InvariantCulture);
        }
        else cd?.SetSelectedIndexSilently(1);
        var kind = (int)aSkillType;
        // A kind outside the array, such as -1 or 4, gives an empty text instead of an exception.
        if (v.GetChild<UiText>("SkillType") is { } type) type.Text = kind >= 0 && kind < mSkillType.Length ? mSkillType[kind] : "";
        var locked = v.GetController("Lock");
        if (!string.IsNullOrEmpty(aAddSTR))
        {
            // The note is joined to the description, which is why Des is only written at the end.
            text += "[color=#FF0000]" + aAddSTR + "[/color]";
            locked?.SetSelectedIndexSilently(0);
        }
        else locked?.SetSelectedIndexSilently(1);
        if (des != null) des.Text = text;
    }
}
