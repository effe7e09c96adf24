/*
 * Checks the claim that a session gains on a paid order by asking for undelivered ones. Two tests
 * step through the claim's life on a hand-driven clock: taken, renewed, lapsed, and ended by a
 * done report. The third lets six sessions race and counts the orders handed to two sessions or to
 * none. All requests go through one live server whose claim time is set here, so the steps can
 * land exactly on its edge.
 */
using System.Collections.Concurrent;
using Phalanx.Protocol;
using Xunit.Abstractions;

namespace Phalanx.Server.Tests;

/// <summary>Two sessions of one account asking for undelivered orders at once must never both be handed one.</summary>
public sealed class OrderClaimTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// In milliseconds, and shared by the server's setting and the clock steps, so the two can't
    /// drift apart.
    /// </summary>
    private const long Claim = 60_000;
    private readonly LiveServer live = new(configure: o => o.OrderClaimMs = Claim);
    public void Dispose() => live.Dispose();

    /// <summary>
    /// More than a query: being handed an order also takes or renews the claim for the asking
    /// session, so the order of these calls matters in the tests.
    /// </summary>
    private async Task<List<string>> NotDone(string token) =>
        (await live.Ok<shop_checkDealNotDone.Response>(new shop_checkDealNotDone.Request { token = token })).list!
        .Select(static o => o.orderId!).ToList();

    [Fact]
    public async Task An_order_is_handed_to_one_session_and_to_another_only_once_the_claim_lapses()
    {
        // The same device name gives two tokens for one account, which is what makes the sessions
        // rivals.
        var first = await live.Token("two-copies");
        var second = await live.Token("two-copies");
        var order = await live.PaidOrder(first);

        Assert.Equal([order], await NotDone(first));
        Assert.Empty(await NotDone(second));
        // The holder is handed it again (its own restore button), which renews the claim.
        live.Clock.Advance(Claim - 1);
        Assert.Equal([order], await NotDone(first));
        // The renewal came at 59,999, so this is 119,998. That is past the first claim's end at
        // 60,000, yet one step short of the renewed one's at 119,999.
        live.Clock.Advance(Claim - 1);
        Assert.Empty(await NotDone(second));

        // Exactly 60,000 after the renewal: the claim has lapsed at its full length, not one step
        // later.
        live.Clock.Advance(1);
        Assert.Equal([order], await NotDone(second));
        // The claim has changed hands, so the former holder is now the one kept out.
        Assert.Empty(await NotDone(first));

        // Reported done by the holder, it is handed to nobody again, claim or none.
        await live.Ok<shop_dealDone.Response>(new shop_dealDone.Request { token = second, body = { orderIdList = [order] } });
        // Two full claim times pass, so an empty list can't be put down to a claim still running.
        live.Clock.Advance(Claim * 2);
        Assert.Empty(await NotDone(first));
        Assert.Empty(await NotDone(second));
    }

    [Fact]
    public async Task A_done_report_from_a_session_without_the_claim_still_closes_the_order()
    {
        var holder = await live.Token("shared");
        var other = await live.Token("shared");
        var order = await live.PaidOrder(holder);
        Assert.Equal([order], await NotDone(holder));
        await live.Ok<shop_dealDone.Response>(new shop_dealDone.Request { token = other, body = { orderIdList = [order] } });
        // Once the holder's claim has run out, the done state is what keeps the order off the
        // list.
        live.Clock.Advance(Claim);
        Assert.Empty(await NotDone(holder));
    }

    /// <summary>
    /// Forty rounds unless the environment gives a positive whole number, so the loop runs at least
    /// once.
    /// </summary>
    public static int Rounds => int.TryParse(Environment.GetEnvironmentVariable("PHALANX_CLAIM_RACE_ROUNDS"), out var n) && n > 0 ? n : 40;

    [Fact]
    public async Task Sessions_racing_for_the_same_orders_are_each_handed_disjoint_ones()
    {
        const int sessions = 6, ordersPerRound = 3;
        int handedTwice = 0, handedNever = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // A new device for each round means a new account, so orders left from earlier rounds
            // can't appear in this one.
            var device = "race-" + round;
            var tokens = new List<string>();
            for (int i = 0; i < sessions; i++) tokens.Add(await live.Token(device));
            var orders = new List<string>();
            for (int i = 0; i < ordersPerRound; i++) orders.Add(await live.PaidOrder(tokens[0]));

            var handed = new ConcurrentBag<(int Session, string Order)>();
            // Holds the sessions until all six have arrived, then lets them go together. Without
            // it, early tasks could finish before the later ones begin and there would be no race.
            using var start = new Barrier(sessions);
            await Task.WhenAll(tokens.Select((t, i) => Task.Run(async () =>
            {
                start.SignalAndWait();
                // Each session asks twice, as start-up and the restore button can.
                for (int k = 0; k < 2; k++)
                    foreach (var id in await NotDone(t)) handed.Add((i, id));
            })));

            foreach (var order in orders)
            {
                // Counts sessions, not deliveries: a holder that is handed the order on both of
                // its asks still counts as one. The clock stands still here, so no claim can lapse
                // and excuse a second holder.
                var holders = handed.Where(h => h.Order == order).Select(h => h.Session).Distinct().Count();
                if (holders > 1) handedTwice++;
                if (holders == 0) handedNever++;
            }
            Assert.All(handed, h => Assert.Contains(h.Order, orders));
        }
        output.WriteLine($"claim race: {Rounds} rounds, {Rounds * ordersPerRound} orders, {sessions} sessions each; handed to two sessions: {handedTwice}, to none: {handedNever}");
        Assert.Equal(0, handedTwice);
        // Guards against the easy way to pass the check above, which is to hand out nothing.
        Assert.Equal(0, handedNever);
    }
}
