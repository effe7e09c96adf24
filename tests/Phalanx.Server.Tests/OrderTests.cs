/*
 * Follows orders through their states, created, paid and done, over a live server. State, NotDone
 * and Done wrap the HTTP requests, while payment is marked directly on the server object, since
 * clients have no route for it outside development mode. The tests cover repeats, steps taken out
 * of order, prices and quantities, access from another account, and done reports arriving
 * together. Each test gets its own server, so accounts and orders don't carry over.
 */
using Phalanx.Protocol;
using Phalanx.Server.Storage;

namespace Phalanx.Server.Tests;

public sealed class OrderTests : IDisposable
{
    private readonly LiveServer live = new();
    public void Dispose() => live.Dispose();

    private async Task<int> State(string token, string orderId) =>
        (await live.Ok<shop_checkOrder.CheckOrder.Response>(new shop_checkOrder.CheckOrder.Request { token = token, body = { orderId = orderId } })).body!.stateCode;

    /// <summary>
    /// Returns the whole entries so that a test can check item and number too. The device id is
    /// there to show that the server pays no heed to it.
    /// </summary>
    private async Task<List<shop_checkDealNotDone.Response.BodyDetail>> NotDone(string token, string? deviceId = null) =>
        (await live.Ok<shop_checkDealNotDone.Response>(new shop_checkDealNotDone.Request { token = token, body = { deviceId = deviceId } })).list!;

    private Task<shop_dealDone.Response> Done(string token, params string[] ids) =>
        live.Ok<shop_dealDone.Response>(new shop_dealDone.Request { token = token, body = { orderIdList = ids.ToList() } });

    [Fact]
    public async Task An_order_goes_created_paid_done_once_and_repeats_give_the_same_answer()
    {
        var token = await live.Token("buyer");
        var order = await live.Ok<shop_order.RequstOrder.Response>(LiveServer.OrderRequest(token));
        Assert.Equal(32, order.orderId!.Length);
        Assert.Equal(LiveServer.StartMs, order.timestamp);
        Assert.Equal(OrderStates.Created, await State(token, order.orderId));

        Assert.Equal(MarkPaidResult.Paid, live.Server.MarkOrderPaid(order.orderId));
        // Payment notices may arrive twice; the second is answered differently but changes
        // nothing.
        Assert.Equal(MarkPaidResult.AlreadyPaid, live.Server.MarkOrderPaid(order.orderId));
        Assert.Equal(OrderStates.Paid, await State(token, order.orderId));
        var listed = Assert.Single(await NotDone(token));
        Assert.Equal((order.orderId, "1", 1), (listed.orderId, listed.itemId, listed.num));

        // Moves the clock so that the reply's time must be that of the report and not that of the
        // order's creation.
        live.Clock.Advance(42);
        Assert.Equal(LiveServer.StartMs + 42, (await Done(token, order.orderId)).timestamp);
        Assert.Equal(OrderStates.Done, await State(token, order.orderId));
        Assert.Empty(await NotDone(token));

        await Done(token, order.orderId);
        // A late payment notice for a finished order must not set it back to paid, or it would be
        // listed and delivered again.
        Assert.Equal(MarkPaidResult.AlreadyPaid, live.Server.MarkOrderPaid(order.orderId));
        Assert.Equal(OrderStates.Done, await State(token, order.orderId));
        Assert.Empty(await NotDone(token));
    }

    [Fact]
    public async Task An_unpaid_order_is_never_reported_paid_listed_or_moved_to_done()
    {
        var token = await live.Token("window-shopper");
        var order = await live.Ok<shop_order.RequstOrder.Response>(LiveServer.OrderRequest(token));
        // The request itself succeeds, and the unpaid order in it is passed over without an error.
        await Done(token, order.orderId!);
        Assert.Equal(OrderStates.Created, await State(token, order.orderId!));
        Assert.Empty(await NotDone(token));

        // Paid later, it is still owed: the early "done" did not swallow it.
        live.Server.MarkOrderPaid(order.orderId!);
        Assert.Single(await NotDone(token));
    }

    [Fact]
    public async Task The_price_comes_from_the_catalogue_whatever_the_client_sends()
    {
        var token = await live.Token("haggler");
        var order = await live.Ok<shop_order.RequstOrder.Response>(LiveServer.OrderRequest(token, itemId: "2", price: 1));
        var stored = live.Server.FindOrder(order.orderId!)!;
        // Both amounts are the catalogue's for product 2; the price of 1 sent by the client leaves
        // no trace.
        Assert.Equal((3000L, 499L), (stored.PriceCn, stored.PriceEn));

        var two = await live.Ok<shop_order.RequstOrder.Response>(LiveServer.OrderRequest(token, itemId: "1", price: 99_999_999, num: 2));
        // The stored amounts are totals for the order: 2 x 600 = 1200 and 2 x 99 = 198.
        Assert.Equal((1200L, 198L), (live.Server.FindOrder(two.orderId!)!.PriceCn, live.Server.FindOrder(two.orderId!)!.PriceEn));
    }

    /// <summary>
    /// The first three have no matching product. The others use a valid product, so the quantity
    /// alone is the cause: zero, negative, and 100, which is over the limit.
    /// </summary>
    [Theory]
    [InlineData("999", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    [InlineData("1", 0)]
    [InlineData("1", -3)]
    [InlineData("1", 100)]
    public async Task Orders_for_unknown_products_or_bad_quantities_are_refused(string? itemId, int num)
    {
        var token = await live.Token("odd");
        Assert.Equal(ErrorCodes.InvalidArgument, await live.Fails(LiveServer.OrderRequest(token, itemId!, num: num)));
        Assert.Empty(await NotDone(token));
    }

    [Fact]
    public async Task Orders_belong_to_the_token_account_not_to_a_device_id_in_the_body()
    {
        var owner = await live.Token("owner");
        var thief = await live.Token("thief");
        var orderId = await live.PaidOrder(owner);

        // The body names the owner's device, but the token decides the account, so the list is
        // empty.
        Assert.Empty(await NotDone(thief, deviceId: "owner"));
        // The answer is the same as for an order that doesn't exist, so it doesn't reveal that the
        // id is in use.
        Assert.Equal(ErrorCodes.NotFound, await live.Fails(new shop_checkOrder.CheckOrder.Request { token = thief, body = { orderId = orderId } }));
        // Accepted without an error, yet the next line shows that the owner's order has not moved.
        await Done(thief, orderId);
        Assert.Equal(OrderStates.Paid, await State(owner, orderId));
        Assert.Single(await NotDone(owner, deviceId: "thief"));
    }

    [Fact]
    public async Task Unknown_orders_are_not_found()
    {
        var token = await live.Token("lost");
        // The second id has the 32 characters of a real one but was not issued. The third would
        // change the meaning of a query built by joining text.
        foreach (var id in new[] { "", "0123456789abcdef0123456789abcdef", "' OR 1=1 --" })
            Assert.Equal(ErrorCodes.NotFound, await live.Fails(new shop_checkOrder.CheckOrder.Request { token = token, body = { orderId = id } }));
        Assert.Equal(MarkPaidResult.NotFound, live.Server.MarkOrderPaid("' OR 1=1 --"));
        Assert.Equal(MarkPaidResult.NotFound, live.Server.MarkOrderPaid(""));
    }

    [Fact]
    public async Task Repeated_and_concurrent_done_reports_deliver_an_order_once()
    {
        var token = await live.Token("eager");
        var orderId = await live.PaidOrder(token);
        var account = live.Server.FindOrder(orderId)!.AccountId;

        var store = live.Server.Store;
        var moved = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => store.MarkDone(account, [orderId], 1))));
        // MarkDone returns how many orders it moved. With 16 calls at once the sum must be 1: one
        // caller wins and the other 15 get 0.
        Assert.Equal(1, moved.Sum());

        var other = await live.PaidOrder(token);
        // Eight done reports mixed with eight listings over HTTP. The type arguments are spelled
        // out because the two calls return different kinds of task.
        await Task.WhenAll(Enumerable.Range(0, 16).Select<int, Task>(i => i % 2 == 0 ? Done(token, other) : NotDone(token)));
        Assert.Empty(await NotDone(token));
        Assert.Equal(OrderStates.Done, await State(token, other));
    }

    [Fact]
    public async Task Marking_paid_over_http_exists_only_in_development_mode()
    {
        var token = await live.Token("dev-buyer");
        var order = await live.Ok<shop_order.RequstOrder.Response>(LiveServer.OrderRequest(token));
        using var http = new HttpClient();
        var refused = await http.PostAsync(new Uri(live.Server.Address, "dev/markPaid"), new StringContent($"{{\"orderId\":\"{order.orderId}\"}}"));
        Assert.Equal(404, (int)refused.StatusCode);
        // The refusal must also have had no effect, so the state is checked as well as the status
        // code.
        Assert.Equal(OrderStates.Created, await State(token, order.orderId!));

        using var dev = new LiveServer(devMode: true);
        // The second server has its own accounts and orders, so neither the token nor the order
        // from the first can be reused.
        var devToken = await dev.Token("dev-buyer");
        var devOrder = await dev.Ok<shop_order.RequstOrder.Response>(LiveServer.OrderRequest(devToken));
        var reply = await dev.PostRaw("dev/markPaid", $"{{\"orderId\":\"{devOrder.orderId}\"}}");
        Assert.Equal("{\"result\":\"Paid\"}", reply);
        // A body without an order id is answered as an unknown order, not as an error.
        Assert.Equal("{\"result\":\"NotFound\"}", await dev.PostRaw("dev/markPaid", "{}"));
        var listed = await dev.Ok<shop_checkDealNotDone.Response>(new shop_checkDealNotDone.Request { token = devToken });
        Assert.Single(listed.list!);
    }
}
