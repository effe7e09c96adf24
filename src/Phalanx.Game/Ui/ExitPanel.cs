using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>The quit confirmation.</summary>
public sealed class ExitPanel : BasePanel<ExitPanel>
{
    public UiButton? sCloseBtn;
    public UiButton? sOKBtn;

    public override void Inite()
    {
        view = UIManager.LoadPanel("ExitPopup");
        view.Visible = false;
        CenterView();
        MMaskType = MaskType.Nor;
        sCloseBtn = view.GetChild("ReturnBtn") as UiButton;
        sOKBtn = view.GetChild("Ok") as UiButton;
        sCloseBtn?.OnClick.Set(ClosePanel);
        sOKBtn?.OnClick.Set(Quit);
    }

    /// <summary>Ends the game the orderly way.</summary>
    public static void Quit()
    {
        // The host tells every component first (pending saves); the window loop ends on it.
        if (SceneHost.HasCurrent) SceneHost.Current.Quit();
    }
}
