using System.Runtime.CompilerServices;
using Phalanx.Game.Shop;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// The label an upgrade screen shows when an upgrade fails for lack of coins or fragments: it appears
/// with its transition "t0", its button "GoBtn" leads to the shop, and the next tap anywhere on the
/// screen's view hides it (see <see cref="HideOnAnyTap"/>). The tap that fails an upgrade hides the
/// labels first and then shows the failing one, so it stays up.
/// </summary>
/// <example>
/// <code>
/// var upGoBuy = new GoBuyLabel(view.GetChild&lt;UiComponent&gt;("UpGoBuy"), GoBuyKind.Coin);
/// GoBuyLabel.HideOnAnyTap(view, upGoBuy);
/// if (coins &lt; cost) { upGoBuy.Show(); return; }
/// </code>
/// </example>
public sealed class GoBuyLabel
{
    private readonly Action onGo;

    /// <summary>A label whose "GoBtn" opens the shop page of <paramref name="kind"/>.</summary>
    public GoBuyLabel(UiComponent? label, GoBuyKind kind)
        : this(label, kind == GoBuyKind.Coin ? static () => ShopMGR.Inst.BuyCoin() : static () => ShopMGR.Inst.BuyChest())
    {
    }

    /// <summary>A label whose "GoBtn" runs <paramref name="aOnGo"/> (a dialog that closes itself before the shop opens).</summary>
    public GoBuyLabel(UiComponent? label, Action aOnGo)
    {
        Label = label;
        onGo = aOnGo;
        GoBtn = label?.GetChild<UiButton>("GoBtn");
        // Set, not added: a label bound again (a list item rendered anew) still opens the shop once per tap.
        GoBtn?.OnClick.Set(Go);
    }

    /// <summary>The label; null when the view has none, and then every call does nothing.</summary>
    public UiComponent? Label { get; }

    public UiButton? GoBtn { get; }

    public bool Visible => Label is { Visible: true };

    /// <summary>Shows the label and plays its "t0" from the start.</summary>
    public void Show()
    {
        if (Label == null) return;
        Label.Visible = true;
        Label.GetTransition("t0")?.Play();
    }

    public void Hide()
    {
        if (Label != null) Label.Visible = false;
    }

    /// <summary>Sets the label's note (its "title") and the button's title, e.g. from language texts.</summary>
    public void SetTexts(string aNote, string aGo)
    {
        if (Label is UiLabel l) l.Title = aNote;
        if (GoBtn != null) GoBtn.Title = aGo;
    }

    private void Go() => onGo();

    /// <summary>
    /// Hides <paramref name="labels"/> on every click on <paramref name="view"/> or below it, before the
    /// clicked child handles it. Binding the same label node to the same view again adds nothing, so a
    /// list item may bind while it renders.
    /// </summary>
    public static void HideOnAnyTap(UiNode? view, params GoBuyLabel[] labels)
    {
        if (view == null) return;
        foreach (var l in labels)
        {
            if (l.Label == null) continue;
            var hider = Hiders.GetValue(l.Label, static node => () => node.Visible = false);
            view.OnClickCapture.Remove(hider);
            view.OnClickCapture.Add(hider);
        }
    }

    private static readonly ConditionalWeakTable<UiComponent, Action> Hiders = new();
}
