/*
 * Looks up the parts of a reward template by child name once, in the constructor, so that screens
 * can fill them directly; with a null component the fields stay null and Show and Hide do nothing.
 */
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>Binds a reward template ("Reward" style).</summary>
public class UI_Reward
{
    public UiComponent? view;
    public UiController? m_Type;
    public UiLoader? m_Bg;
    public UiText? m_Add;
    public UiLoader? m_Icon;
    public UiText? m_Title;

    public UI_Reward(UiComponent? aView)
    {
        view = aView;
        if (aView == null) return;
        m_Type = aView.GetController("Type");
        m_Bg = aView.GetChild<UiLoader>("Bg");
        m_Add = aView.GetChild<UiText>("+");
        m_Icon = aView.GetChild<UiLoader>("icon");
        m_Title = aView.GetChild<UiText>("title");
    }

    public void Show() { if (view != null) view.Visible = true; }
    public void Hide() { if (view != null) view.Visible = false; }
}
