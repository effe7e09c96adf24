using Phalanx.Host.Ui;

namespace Phalanx.Game.Lobby;

/// <summary>Finds a lobby page by its page type's name, for UI paths that start at a page.</summary>
public static class LobbyPages
{
    public static UiComponent? Find(string segment)
    {
        if (!MainBasePanel.HasInstance) return null;
        foreach (var t in Enum.GetValues<MainPanelType>())
            if (t.ToString() == segment) return MainBasePanel.Instance.GetPanel(t);
        return null;
    }
}
