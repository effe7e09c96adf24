using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>Toasts: a short text near the bottom of the screen that fades by itself after 3 s.</summary>
public static class HitHelper
{
    /// <summary>Idle toast labels; the pool grows to the most toasts ever shown at once.</summary>
    public static List<UiComponent> m_Pool => pool.Value;

    private static readonly Phalanx.Host.Scene.HostState<List<UiComponent>> pool = new();

    public static void Show(string aStr)
    {
        UiComponent label;
        if (m_Pool.Count > 0)
        {
            label = m_Pool[0];
            m_Pool.RemoveAt(0);
        }
        else label = UIManager.LoadPanel("HitPanel");
        var root = UiRoot.Inst;
        label.Visible = true;
        root.AddChild(label);
        if (label is UiLabel l) l.Title = aStr ?? "";
        label.SetPosition(root.Width * 0.5f, root.Height - 200);
        var t0 = label.GetTransition("t0");
        if (t0 == null)
        {
            Recycle(label);
            return;
        }
        t0.Play(() => Recycle(label), 1, 0, 0, 3);
    }

    public static void Show(int aLanguageId) => Show(UIManager.GetLanguage(aLanguageId));

    private static void Recycle(UiComponent label)
    {
        label.Visible = false;
        label.RemoveFromParent();
        if (!m_Pool.Contains(label)) m_Pool.Add(label);
    }
}
