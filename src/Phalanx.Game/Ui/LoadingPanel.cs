namespace Phalanx.Game.Ui;

/// <summary>A full-screen busy screen shown while the settings screen waits on the server.</summary>
public sealed class LoadingPanel : BasePanel<LoadingPanel>
{
    public override void Inite()
    {
        view = UIManager.LoadPanel("Loading");
        view.Visible = false;
        view.MakeFullScreen();
        MMaskType = MaskType.None;
    }
}
