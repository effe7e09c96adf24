using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Screens;

/// <summary>The lobby's shop page. Its sections and cards are built later; the page shows its frame.</summary>
public partial class ShopPanel
{
    private static ShopPanel? instance;
    private ShopPage? page;

    public static ShopPanel Instance => instance ??= new ShopPanel();

    internal static void Reset() => instance = null;

    /// <summary>The page last asked for; -1 before any.</summary>
    public int Page { get; private set; } = -1;

    /// <summary>The shop type of the section scrolled to; 0 is the top.</summary>
    public int Section { get; private set; }

    /// <summary>True when the shop feature was closed at the last request, so only its locked state shows.</summary>
    public bool ShowsLocked { get; private set; }

    /// <summary>Turns the lobby to the shop page at the asked section.</summary>
    public void ShowPanel(int page, int section)
    {
        ShowsLocked = !FuncOpenMGR.Inst.IsFuncOpen(1001);
        if (ShowsLocked) return;
        Page = page;
        Section = section;
        if (MainBasePanel.HasInstance) MainBasePanel.Instance.ShowPanel(MainPanelType.ShopPanel);
    }

    internal InterfacePanel AsPage()
    {
        page = new ShopPage();
        page.Inite();
        return page;
    }

    private sealed class ShopPage : InterfacePanel
    {
        private UiComponent? view;
        public void SetRectTransform(UiComponent v) => view = v;
        public void Inite()
        {
            view = MainBasePanel.Instance.GetPanel(MainPanelType.ShopPanel);
            view?.MakeFullScreen();
        }
        public void ShowPanel() { if (view == null) Inite(); if (view != null) view.Visible = true; }
        public void ClosePanel() { }
        public bool Visiable() => view != null && view.Visible && MainBasePanel.Instance.CurrentPage == MainPanelType.ShopPanel;
    }
}
