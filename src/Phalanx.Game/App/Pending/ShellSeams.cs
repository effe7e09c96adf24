// Stand-ins for what the shell calls in work still under way elsewhere: the first tutorial battle.
// Each is swapped for the real one as it lands.
using Phalanx.Game.Battle;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.App.Pending;

/// <summary>
/// Where start-up ends for a new player, on a plain screen, until the first tutorial battle exists. Like
/// the lobby, it hands the undelivered orders to the shop once.
/// </summary>
// TODO(#14): replaced by the first tutorial battle.
public static class HandOverPanel
{
    public static readonly UiColor Background = new(28, 60, 44);
    public static UiComponent? View { get; private set; }
    public static string? EndedAt { get; private set; }
    private static bool ordersHanded;

    static HandOverPanel() => Foundation.SingletonSlots.Register(static () => { View = null; EndedAt = null; ordersHanded = false; });

    public static void Hide()
    {
        if (View != null) View.Visible = false;
    }

    public static void Show(string where)
    {
        EndedAt = where;
        if (View == null || View.IsDisposed)
        {
            View = new UiComponent { Name = "HandOverPanel" };
            View.SetSize(720, 1440);
            var back = new UiGraph { Name = "back", FillColor = Background, Touchable = false };
            back.SetSize(720, 1440);
            View.AddChild(back);
            var text = new UiText { Name = "text", FontSize = 36, Color = UiColor.White, Align = TextAlign.Center };
            text.SetSize(680, 120);
            text.SetPosition(20, 660);
            View.AddChild(text);
            UiRoot.Inst.AddChild(View);
        }
        View.Visible = true;
        ((UiText)View.GetChild("text")!).Text = "Start-up finished: the first tutorial battle comes next.";
        if (ordersHanded) return;
        ordersHanded = true;
        var orders = Main.Inst.mNoneDealOrders;
        if (orders is { Count: > 0 }) ShopMGR.Inst.ShopBayCallBack(orders, null);
    }
}
