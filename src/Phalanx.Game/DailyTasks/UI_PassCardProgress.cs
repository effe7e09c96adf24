/*
 * Resolves the nodes of a season level row in its constructor, by the names KXTasks.PassRow gives
 * them. Callers then set the controllers and texts directly and reach the rewards through Part.
 */
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.DailyTasks;

/// <summary>Binds one season level row: its number, the free, video and card rewards and the buy-experience button.</summary>
public sealed class UI_PassCardProgress
{
    /// <summary>Row id of the season-pass reward table.</summary>
    public int RewardID;
    public readonly UiComponent view;
    public readonly UiController? m_Lock;
    public readonly UiController? m_CurrentLevel;
    public readonly UiText? m_Level;
    public readonly UI_RewardItem m_Free;
    public readonly UI_RewardItem m_Video;
    public readonly UI_RewardItem m_Card;
    public readonly UiButton? m_DiamondBtn;

    public UI_PassCardProgress(UiComponent aView)
    {
        view = aView;
        m_Lock = aView.GetController("Lock");
        m_CurrentLevel = aView.GetController("CurrentLevel");
        m_Level = aView.GetChild<UiText>("n5");
        // The wrapper is always created, even when the child is not found, so these three fields
        // are never null themselves.
        m_Free = new UI_RewardItem(aView.GetChild<UiComponent>("n12"));
        m_Video = new UI_RewardItem(aView.GetChild<UiComponent>("n13"));
        m_Card = new UI_RewardItem(aView.GetChild<UiComponent>("n14"));
        m_DiamondBtn = aView.GetChild<UiButton>("n10");
    }

    /// <summary>
    /// Parts count from 1: 1 is free and 2 is video, while 3 and any other number, including 0,
    /// give the card reward.
    /// </summary>
    public UI_RewardItem Part(int aPart) => aPart switch { 1 => m_Free, 2 => m_Video, _ => m_Card };

    public void Show() => view.Visible = true;
    public void Hide() => view.Visible = false;
}
