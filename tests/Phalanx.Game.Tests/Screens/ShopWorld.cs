using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Ui;
using V = Phalanx.Game.App.Sdk.SDKManager.VideoCallback;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The game server's and the device's clock: a start the test moves by hand, run on by the headless host's
/// unscaled time, as a real server's clock runs on while frames pass.
/// </summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset baseAt;
    private Func<double> seconds = static () => 0;

    public ManualClock(DateTimeOffset start) => baseAt = start;

    public override DateTimeOffset GetUtcNow() => baseAt + TimeSpan.FromSeconds(seconds());

    /// <summary>Runs on with this time source from now on, keeping the present reading.</summary>
    public void Follow(Func<double> source)
    {
        baseAt = GetUtcNow();
        double at = source();
        seconds = () => source() - at;
    }

    public void Move(TimeSpan span) => baseAt += span;
}

/// <summary>
/// A new account's first start-up on the shop's clock, made once for a test class. Its worlds' clocks go on from
/// where the start-up left it, so nothing the start-up stamped (the account's creation, the save's time) lies
/// ahead of them.
/// </summary>
public sealed class ShopStartUp : AfterStartUp
{
    internal readonly DateTimeOffset EndedAt;

    public ShopStartUp() : this(new ManualClock(ShopWorld.Start)) { }

    private ShopStartUp(ManualClock clock) : base(() => ShopWorld.Build(clock, null)) => EndedAt = clock.GetUtcNow();
}

/// <summary>
/// The whole game against its server for the shop: the shipped tables, a fixed zone (UTC+8) and a hand-moved
/// clock starting on a Tuesday noon, and a player whose progress opened the shop.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    /// <summary>Past the first tutorial, the naming step, the three scripted battles and the shop's own guide step.</summary>
    public static readonly int[] ShopOpenGuides = [TutorialManager.FirstGuideID, 1090, 1331, 1521, 4021, 2004];

    /// <summary>Tuesday noon in the world's zone.</summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 4, 0, 0, TimeSpan.Zero);

    public readonly ManualClock Clock;
    public readonly ShellWorld W;
    public readonly List<string> Events = new();

    /// <summary>A world that goes on from a copy of <paramref name="started"/>.</summary>
    public ShopWorld(ShopStartUp started)
    {
        Clock = new ManualClock(started.EndedAt);
        W = Build(Clock, started);
    }

    /// <summary>A world whose device and server read <paramref name="clock"/>, which runs on with each run's frames.</summary>
    internal static ShellWorld Build(ManualClock clock, AfterStartUp? from)
    {
        DateEx.Zone = ProgressWorld.Zone;
        DateEx.Clock = clock.GetUtcNow;
        var w = new ShellWorld(clock, from: from);
        void Follow()
        {
            var host = w.Headless.Host;
            clock.Follow(() => host.Clock.RealTime);
        }
        Follow();
        w.Restarted = Follow;
        return w;
    }

    public void Dispose()
    {
        W.Dispose();
    }

    public ShopPanel Shop => ShopPanel.Instance;

    /// <summary>A second start of a player whose guide progress opened the shop; the lobby shows.</summary>
    public ShopPanel Lobby(Action<Player>? progress = null)
    {
        W.StartAgainWith(ShopOpenGuides, progress);
        Assert.True(MainBasePanel.Instance.Visiable());
        foreach (var f in new[] { ShopMGR.FuncShop, ShopMGR.FuncChestShop, ShopMGR.FuncCoinShop, 2017 })
            Assert.True(FuncOpenMGR.Inst.IsFuncOpen(f), "feature " + f);
        return ShopPanel.Instance;
    }

    /// <summary>Records each raise of these no-payload and array events by name ("TASK_REFRESH:19,1").</summary>
    public void Listen(params NamedEvent[] events)
    {
        foreach (var e in events)
        {
            var name = e.Name;
            if (e is GameEvent plain) plain.Listen(() => Events.Add(name));
            else if (e is ArrayEvent array)
                array.Listen(a => Events.Add(name + ":" + string.Join(",", a.Select(x => x is Enum k ? Convert.ToInt32(k).ToString() : Convert.ToString(x, System.Globalization.CultureInfo.InvariantCulture)))));
            else throw new ArgumentException($"'{name}' carries one value; this world records none of those", nameof(events));
        }
    }

    /// <summary>
    /// Until the last save is uploaded and no reply is on its way: a reply sets the game's clock to the
    /// server's time when it answered, a little behind the frames that passed meanwhile.
    /// </summary>
    public void Settle() =>
        W.PumpUntil(() => !Player.Inst.mSaveFlag && !W.Main.isPushingData && (NetworkHelper.Inst?.InFlight ?? 0) == 0, "the uploads and replies");

    /// <summary>Moves the game's clock (the server's with it) on.</summary>
    public void Pass(TimeSpan span)
    {
        // A reply already on its way carries the server's time from before the move and would set the clock back.
        Settle();
        Clock.Move(span);
        TimeStampUpdater.Inst!.SetServerStamp(Clock.GetUtcNow().ToUnixTimeMilliseconds());
        W.Headless.StepFrames(2);
    }

    private int answeredPayments;

    /// <summary>The player pays, or cancels, the next payment dialog a purchase opened; the purchase ends.</summary>
    public void Pay(bool paid)
    {
        W.PumpUntil(() => W.Native.Payments.Count > answeredPayments || !SDKHelper.Inst.IsRecharging, "the payment dialog");
        Assert.True(W.Native.Payments.Count > answeredPayments, "no payment dialog opened");
        var order = W.Native.Payments[answeredPayments++];
        if (paid) W.Server.MarkOrderPaid(order);
        W.Native.Answer(5, paid ? 1 : 2);
        W.PumpUntil(() => !SDKHelper.Inst.IsRecharging, "the purchase's end");
        W.Headless.StepFrames(2);
    }

    /// <summary>The native side answers the running video.</summary>
    public void Video(bool watched, string placement)
    {
        W.Native.Video(watched ? V.onAdDismiss : V.onAdCancel, placement);
        W.Headless.StepFrames(2);
    }

    /// <summary>The analytics records of that name, their arguments joined by ':'.</summary>
    public IEnumerable<string> Analytics(string name) =>
        W.Native.DesignEvents.Where(e => e.StartsWith(name + ":", StringComparison.Ordinal) || e == name).Select(e => e == name ? "" : e[(name.Length + 1)..]);

    /// <summary>Texts of the toasts on screen, oldest first.</summary>
    public IEnumerable<string> Toasts =>
        UiRoot.Inst.Children.Where(c => c.Name == "HitPanel" && c.Visible).Select(c => ((UiLabel)c).Title);

    public UiComponent Entry(string list, int index)
    {
        var shop = ShopPanel.Instance;
        foreach (var page in shop.Page)
            if (page?.GetChild<UiList>(list) is { } l) return (UiComponent)l.GetChildAt(index);
        throw new InvalidOperationException("no list " + list);
    }

    public static string Text(UiComponent entry, string child) => entry.GetChild<UiText>(child)!.Text;

    public static int PurchaseType(UiComponent entry) => entry.GetController("PurchaseType")!.SelectedIndex;

    /// <summary>Taps an entry or a button of one; whether it takes taps at all is its Touchable.</summary>
    public void Tap(UiNode node)
    {
        ((UiButton)node).FireClick();
        W.Headless.StepFrames(1);
    }
}
