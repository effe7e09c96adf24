using Phalanx.Host.Ui;

namespace Phalanx.Game.Achievements;

/// <summary>Binds a progress bar: the bar, its controller "Up" and its text "title".</summary>
public sealed class UI_AchievementBar
{
    public readonly UiProgressBar? m_Bar;
    public readonly UiController? m_Up;
    public readonly UiText? m_Title;

    public UI_AchievementBar(UiProgressBar? aBar)
    {
        m_Bar = aBar;
        m_Up = aBar?.GetController("Up");
        m_Title = aBar?.GetChild<UiText>("title");
    }
}
