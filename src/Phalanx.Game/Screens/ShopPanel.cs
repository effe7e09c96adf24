using Phalanx.Game.Progression;

namespace Phalanx.Game.Screens;

/// <summary>The lobby's shop page as the progression code asks for it.</summary>
// TODO(#13): the shop screen itself: pages, sections, scrolling and its red dots.
public partial class ShopPanel
{
    private static ShopPanel? instance;

    public static ShopPanel Instance => instance ??= new ShopPanel();

    internal static void Reset() => instance = null;

    /// <summary>The page last asked for; -1 before any.</summary>
    public int Page { get; private set; } = -1;

    /// <summary>The shop type of the section scrolled to; 0 is the top.</summary>
    public int Section { get; private set; }

    /// <summary>True when the shop feature was closed at the last request, so only its locked state shows.</summary>
    public bool ShowsLocked { get; private set; }

    public void ShowPanel(int page, int section)
    {
        ShowsLocked = !FuncOpenMGR.Inst.IsFuncOpen(1001);
        if (ShowsLocked) return;
        Page = page;
        Section = section;
    }
}
