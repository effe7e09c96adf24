using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// The game cannot save: says why and offers to try again or to quit. It stands over every screen, behind a mask
/// that takes every touch, until a save goes through or the player quits.
/// </summary>
public sealed class SaveFailPanel : BasePanel<SaveFailPanel>
{
    public UiText? m_title;
    public UiButton? m_Retry;
    public UiButton? m_Quit;

    private Action? retry;

    public override void Inite()
    {
        view = UIManager.LoadPanel("ExitPopup");
        view.Visible = false;
        CenterView();
        MMaskType = MaskType.Nor;
        m_title = view.GetChild("title") as UiText;
        m_Quit = view.GetChild("ReturnBtn") as UiButton;
        m_Retry = view.GetChild("Ok") as UiButton;
        m_Quit?.OnClick.Set(ExitPanel.Quit);
        m_Retry?.OnClick.Set(() => retry?.Invoke());
    }

    /// <summary>Shows (or keeps on top) the dialog with <paramref name="text"/>; the retry button runs <paramref name="onRetry"/>.</summary>
    public void Show(string text, Action onRetry)
    {
        retry = onRetry;
        if (m_title != null) m_title.Text = text;
        if (m_Retry != null) m_Retry.Title = UIManager.GetLanguage(SaveTexts.Retry);
        if (m_Quit != null) m_Quit.Title = UIManager.GetLanguage(SaveTexts.Quit);
        ShowPanel();
    }

    public string Text => m_title?.Text ?? "";
}
