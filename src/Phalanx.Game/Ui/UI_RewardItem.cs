using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>Binds a reward button: its kind and taken state, and the reward object "n39" inside it.</summary>
public sealed class UI_RewardItem
{
    public UiComponent? view;
    public UiController? m_Type;
    public UiController? m_Taken;
    public UI_RewardObj? m_RewardItem;

    public UI_RewardItem(UiComponent? aView)
    {
        view = aView;
        if (aView == null) return;
        m_Type = aView.GetController("Type");
        m_Taken = aView.GetController("Taken");
        m_RewardItem = new UI_RewardObj(aView.GetChild<UiComponent>("n39"));
    }

    /// <summary>Leaves <paramref name="callback"/> as the button's only click handler.</summary>
    public void AddClick(Action callback)
    {
        if (view == null) return;
        view.OnClick.Clear();
        view.OnClick.Add(callback);
    }
}
