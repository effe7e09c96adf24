/*
 * Looks up the nodes of a quest row once, by the names KXTasks.MissionRow gives them, and keeps
 * them for the code that fills the row.
 */
using Phalanx.Host.Ui;

namespace Phalanx.Game.DailyTasks;

/// <summary>Binds one quest row.</summary>
public sealed class UI_Missionentry
{
    public readonly UiComponent view;
    public readonly UiText? m_Quest;
    public readonly UiList? m_RewardList;
    public readonly UiButton? m_OKButton;
    public readonly UiProgressBar? m_Bar;
    public readonly UiText? m_BarTitle;
    public readonly UiController? m_Complete;

    public UI_Missionentry(UiComponent aView)
    {
        view = aView;
        m_Quest = aView.GetChild<UiText>("Quest");
        m_RewardList = aView.GetChild<UiList>("RewardList");
        m_OKButton = aView.GetChild<UiButton>("OKButton");
        m_Bar = aView.GetChild<UiProgressBar>("n1");
        // The title is a child of the bar, not of the row; without a bar this stays null instead
        // of throwing.
        m_BarTitle = m_Bar?.GetChild<UiText>("title");
        m_Complete = aView.GetController("complete");
    }

    public void Show() => view.Visible = true;
    public void Hide() => view.Visible = false;
}
