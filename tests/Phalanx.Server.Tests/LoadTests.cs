/*
 * Runs 50 clients at once against one live server, 200 requests each, 10,000 in all. Every client
 * logs in under its own device name and cycles through five kinds of request. Failures are
 * gathered while the clients run and checked together at the end.
 */
using Phalanx.Protocol;
using Pull = Phalanx.Protocol.Common.PullOrPushGameData.PullGameData;
using Push = Phalanx.Protocol.Common.PullOrPushGameData.PushGameData;

namespace Phalanx.Server.Tests;

public sealed class LoadTests : IDisposable
{
    private readonly LiveServer live = new();
    public void Dispose() => live.Dispose();

    [Fact]
    public async Task Fifty_clients_making_two_hundred_requests_each_get_no_error()
    {
        const int clients = 50, requests = 200;
        // Written to from many tasks at once, which a plain list would not survive.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var token = await live.Token("load-" + c);
            for (int i = 0; i < requests; i++)
            {
                // The push at remainder 1 comes before the pull at 2, so a save exists by the
                // first pull.
                object req = (i % 5) switch
                {
                    0 => new Common.Timestamp.Request { token = token },
                    1 => new Push.Request { token = token, body = { gameData = new() { playerData = $"{{\"n\":\"{c}-{i}\"}}" } } },
                    2 => new Pull.Request { token = token },
                    3 => new Common.Analytics.Request { token = token, body = { pointKey = "BattleInfo", msgParams = { i.ToString(System.Globalization.CultureInfo.InvariantCulture) } } },
                    _ => LiveServer.OrderRequest(token),
                };
                var text = await live.Post(req);
                var err = ProtocolJson.Deserialize<ErrorReturn.Response>(text);
                if (err is { errCode: not 0 }) failures.Add(text);
                // The save is a JSON string inside JSON, so its quotes arrive escaped. The dash
                // ends the client number, so client 1 can't match client 11.
                if (req is Pull.Request && !text.Contains($"\\\"n\\\":\\\"{c}-")) failures.Add("another client's save: " + text);
            }
        })));
        Assert.Empty(failures);
    }
}
