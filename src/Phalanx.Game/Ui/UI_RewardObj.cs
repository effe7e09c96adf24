using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>Binds the reward object inside a reward button; "n10" marks fragments.</summary>
public sealed class UI_RewardObj : UI_Reward
{
    public UiNode? m_Fragment;

    public UI_RewardObj(UiComponent? aView) : base(aView) => m_Fragment = aView?.GetChild("n10");
}
