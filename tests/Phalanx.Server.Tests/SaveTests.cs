using Phalanx.Protocol;
using GameGata = Phalanx.Protocol.Common.PullOrPushGameData.GameGata;
using Pull = Phalanx.Protocol.Common.PullOrPushGameData.PullGameData;
using Push = Phalanx.Protocol.Common.PullOrPushGameData.PushGameData;

namespace Phalanx.Server.Tests;

public sealed class SaveTests : IDisposable
{
    private readonly LiveServer live = new(devMode: true);
    public void Dispose() => live.Dispose();

    private static GameGata Save(string name) => new()
    {
        playerData = $"{{\"mKeys\":[\"Name\",\"OutGameTime\"],\"mValues\":[\"{name}\",\"1700000000000\"]}}",
        activitiesData = { daliySign = "", achievement = "{\"mKeys\":[],\"mValues\":[]}", passCard = "{}", daliyTask = "{}" },
        otherData = { shopData = "{\"mKeys\":[\"PPwwyy\"],\"mValues\":[\"{\\\"mKeys\\\":[],\\\"mValues\\\":[]}\"]}" },
    };

    [Fact]
    public async Task Pull_before_any_upload_reports_no_save()
    {
        var token = await live.Token("fresh");
        var reply = await live.Ok<Pull.Response>(new Pull.Request { token = token });
        Assert.Equal(0, reply.refreshTimestamp);
        Assert.NotNull(reply.gameData);
    }

    [Fact]
    public async Task Upload_then_pull_gives_the_same_save_to_any_session_of_the_account_only()
    {
        var token = await live.Token("player");
        live.Clock.Advance(500);
        var push = await live.Ok<Push.Response>(new Push.Request { token = token, body = { gameData = Save("Ada") } });
        Assert.Equal(LiveServer.StartMs + 500, push.refreshTimestamp);

        var laterSession = await live.Token("player");
        var pulled = await live.Ok<Pull.Response>(new Pull.Request { token = laterSession });
        Assert.Equal(push.refreshTimestamp, pulled.refreshTimestamp);
        Assert.Equal(ProtocolJson.Serialize(Save("Ada")), ProtocolJson.Serialize(pulled.gameData));

        var stranger = await live.Token("someone-else");
        Assert.Equal(0, (await live.Ok<Pull.Response>(new Pull.Request { token = stranger })).refreshTimestamp);

        await live.Ok<Push.Response>(new Push.Request { token = token, body = { gameData = Save("Bea") } });
        pulled = await live.Ok<Pull.Response>(new Pull.Request { token = token });
        Assert.Contains("Bea", pulled.gameData!.playerData);
    }

    [Fact]
    public async Task An_upload_without_a_save_is_refused_and_keeps_the_old_one()
    {
        var token = await live.Token("careful");
        await live.Ok<Push.Response>(new Push.Request { token = token, body = { gameData = Save("Kept") } });
        Assert.Equal(ErrorCodes.InvalidArgument, await live.Fails(new Push.Request { token = token, body = { gameData = null } }));
        Assert.Contains("Kept", (await live.Ok<Pull.Response>(new Pull.Request { token = token })).gameData!.playerData);
    }

    [Fact]
    public async Task Development_save_delete_removes_one_device_save()
    {
        var a = await live.Token("dev-a");
        var b = await live.Token("dev-b");
        foreach (var t in new[] { a, b })
            await live.Ok<Push.Response>(new Push.Request { token = t, body = { gameData = Save("X") } });

        var reply = await live.PostRaw("admin", "{\"reqType\":\"admin_deleteGameData\",\"body\":{\"deviceId\":\"dev-a\"}}");
        Assert.Equal("{}", reply);
        Assert.Equal(0, (await live.Ok<Pull.Response>(new Pull.Request { token = a })).refreshTimestamp);
        Assert.NotEqual(0, (await live.Ok<Pull.Response>(new Pull.Request { token = b })).refreshTimestamp);
    }
}
