/*
 * Looks up a row's named parts once, in the constructor, and keeps them for AchievementUI, which
 * wraps each list item in a new binder on every refresh and then fills the fields, sets the click
 * and plays the claim transition through it.
 */
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Achievements;

/// <summary>Binds one achievement row (the row is a button).</summary>
public sealed class UI_AchievementDetail
{
    public readonly UiComponent view;
    public readonly UiController? m_State;
    public readonly UiText? m_TaskTitle;
    public readonly UiText? m_TaskDetail;
    public readonly UiLoader? m_Stage;
    public readonly UI_AchievementBar m_Progress;
    public readonly UI_RewardSmall m_Reward;
    public readonly UiNode? m_Tag;
    public readonly UiTransition? m_t0;

    public UI_AchievementDetail(UiComponent aView)
    {
        view = aView;
        m_State = aView.GetController("Complete");
        m_TaskTitle = aView.GetChild<UiText>("tasktitle");
        m_TaskDetail = aView.GetChild<UiText>("taskdetail");
        m_Stage = aView.GetChild<UiLoader>("stage");
        m_Progress = new UI_AchievementBar(aView.GetChild<UiProgressBar>("FragmentPro"));
        m_Reward = new UI_RewardSmall(aView.GetChild<UiComponent>("reward"));
        m_Tag = aView.GetChild("tag");
        m_t0 = aView.GetTransition("t0");
        // Holds the row still until PlayTransition, also when a refresh wraps a component again.
        m_t0?.Stop();
    }

    /// <summary>Leaves <paramref name="aCallback"/> as the row's only click handler.</summary>
    public void AddClick(Action aCallback) => view.OnClick.Set(aCallback);

    /// <summary>
    /// Without a transition the callback runs at once, so the list refresh a claim hangs on it
    /// still happens.
    /// </summary>
    public void PlayTransition(Action aCallback)
    {
        if (m_t0 == null) aCallback();
        else m_t0.Play(aCallback);
    }
}
