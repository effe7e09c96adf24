using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>How panels are handled without knowing their class.</summary>
public interface InterfacePanel
{
    void SetRectTransform(UiComponent aView);
    void Inite();
    void ShowPanel();
    void ClosePanel();
    bool Visiable();
}
