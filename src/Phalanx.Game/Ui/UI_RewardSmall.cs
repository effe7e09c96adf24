/*
 * Looks up the parts of a small reward template by child name once and keeps them in nullable
 * fields; a null component leaves them null, so callers check a part before using it.
 */
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>Binds a small reward template ("RewardSmall" style).</summary>
public sealed class UI_RewardSmall
{
    public UiComponent? view;
    public UiController? m_Type;
    public UiLoader? m_Bg;
    public UiLoader? m_LootICON;
    public UiText? m_LootNumber;
    public UiText? m_Add;

    public UI_RewardSmall(UiComponent? aView)
    {
        view = aView;
        if (aView == null) return;
        m_Type = aView.GetController("Type");
        m_Bg = aView.GetChild<UiLoader>("Bg");
        m_LootICON = aView.GetChild<UiLoader>("icon");
        m_LootNumber = aView.GetChild<UiText>("title");
        m_Add = aView.GetChild<UiText>("+");
    }
}
