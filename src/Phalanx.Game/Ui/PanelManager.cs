namespace Phalanx.Game.Ui;

/// <summary>Every registered panel, in registration order; the list never shrinks.</summary>
public static class PanelManager
{
    private static readonly Phalanx.Host.Scene.HostState<List<InterfacePanel>> panels = new();

    public static List<InterfacePanel> sPanels => panels.Value;

    public static void AddPanel(InterfacePanel panel) => sPanels.Add(panel);

    /// <summary>Closes every shown registered panel, the one registered last first (at log-out).</summary>
    public static void PopAll()
    {
        for (int i = sPanels.Count - 1; i >= 0; i--)
            if (sPanels[i].Visiable()) sPanels[i].ClosePanel();
    }
}
