/*
 * Takes a typed redeem code, refuses text without a letter or digit, and passes the rest to
 * App.Main, whose answer closes the dialog.
 */
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Settings;

/// <summary>The redeem-code dialog: checks the characters and hands the code to the shell.</summary>
public sealed class CDKeyPanel : BasePanel<CDKeyPanel>
{
    /// <summary>Toast for a text without any letter or digit.</summary>
    public const int NoCodeText = 400008;

    public UiButton? sCloseBtn, sOKBtn;
    public UiTextInput? sInput;
    /// <summary>
    /// Not anchored, so one ASCII letter or digit anywhere is enough: "--A1" passes and goes on
    /// whole, while "--" is refused.
    /// </summary>
    public readonly System.Text.RegularExpressions.Regex reg = new("[a-zA-Z0-9]+", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public override void Inite()
    {
        // Loads the view itself instead of calling base.Inite, so hiding, centring and registering
        // with PanelManager are done here too.
        view = UIManager.LoadPanel("CDKey");
        view.Visible = false;
        CenterView();
        MMaskType = MaskType.Nor;
        PanelManager.AddPanel(this);
        sCloseBtn = view.GetChild<UiButton>("ReturnBtn");
        sInput = view.GetChild<UiTextInput>("Input");
        sOKBtn = view.GetChild<UiButton>("Ok");
        if (sInput != null) sInput.MaxLength = App.Main.MaxCdkLength;
        sOKBtn?.OnClick.Add(OnClickGetBtn);
        sCloseBtn?.OnClick.Add(ClosePanel);
        if (view.GetChild<UiText>("title") is { } title) title.Text = UIManager.GetLanguage(115012);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        if (sInput != null) sInput.Text = "";
    }

    public void OnClickGetBtn()
    {
        var text = sInput?.Text ?? "";
        if (!reg.IsMatch(text))
        {
            HitHelper.Show(NoCodeText);
            return;
        }
        // Despite its name, a true result is what lets the code go on to use Main.Inst; false ends
        // in a toast.
        if (!App.Main.IsOnDestroy())
        {
            HitHelper.Show(400005);
            return;
        }
        App.Main.Inst.CheckCdkey(text, OnCheckCallback);
    }

    /// <summary>
    /// Closes whatever ok says; this method shows no result of its own.
    /// </summary>
    public void OnCheckCallback(bool ok) => ClosePanel();
}
