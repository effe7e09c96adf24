/*
 * Posts the same path and body to a socket server and to an in-process server and requires the
 * same status code and an equivalent reply text. Post builds a server over a fresh temporary
 * directory, sends one request and removes the directory afterwards, while Shape evens out the
 * token before the texts are compared. A second test stalls one path in process, checks the
 * time-out message, then shows that another path still answers.
 */
using Phalanx.Host.Net;
using System.Text.Json.Nodes;
using Phalanx.Server;

namespace Phalanx.Game.Tests.App;

/// <summary>The in-process server answers as the hosted one does over sockets, so tests on it see the real replies.</summary>
public sealed class InProcessTransportTests
{
    /// <summary>
    /// Rows carry no expected reply, since the socket server's answer is the yardstick. They
    /// include an upper-case path with a trailing slash, a request type sent to the wrong path, an
    /// unknown path and a body over 2 MiB.
    /// </summary>
    public static TheoryData<string, string> Posts() => new()
    {
        { "login", """{"reqType":"login_guest","body":{"deviceId":"same-device"}}""" },
        { "LOGIN/", """{"reqType":"login_guest","body":{"deviceId":"same-device"}}""" },
        { "common", """{"reqType":"common_timestamp","token":"forged"}""" },
        { "common", "not json" },
        { "shop", """{"reqType":"common_timestamp"}""" },
        { "nowhere", """{"reqType":"login_guest"}""" },
        { "login", "{\"reqType\":\"login_guest\",\"pad\":\"" + new string('a', 2 * 1024 * 1024) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public async Task A_post_gets_the_status_and_text_the_socket_server_gives(string path, string json)
    {
        var sockets = await Post(overSockets: true, path, json);
        var inProcess = await Post(overSockets: false, path, json);
        // A login's token differs between two servers; its shape does not.
        Assert.Equal(sockets.StatusCode, inProcess.StatusCode);
        Assert.Equal(Shape(sockets.Text), Shape(inProcess.Text));
    }

    private static async Task<HttpReply> Post(bool overSockets, string path, string json)
    {
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-transport-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using ITestServer server = overSockets ? new SocketServer(new ServerOptions { DataDir = dir }) : new InProcessServer(new ServerOptions { DataDir = dir });
            // Awaiting here keeps the server alive until the reply is in; returning the bare task
            // would dispose it first. Disposal also precedes the directory delete in the finally
            // block.
            return await server.Transport.PostJsonAsync(new Uri(server.Address, path), json, TimeSpan.FromSeconds(60));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Shape(string text)
    {
        // An empty reply has no JSON to parse, and JsonNode.Parse would throw on it.
        if (text.Length == 0) return "";
        var reply = JsonNode.Parse(text)!.AsObject();
        if (reply.ContainsKey("token")) reply["token"] = "T";
        return reply.ToJsonString();
    }

    [Fact]
    public async Task A_stalled_post_ends_in_the_time_out_the_socket_transport_reports()
    {
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-transport-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var server = new InProcessServer(new ServerOptions { DataDir = dir });
            // Stalling just /common leaves /login free to prove the server still works after a
            // time-out.
            server.InProcess.Stall = (url, _) => url.AbsolutePath == "/common";
            var stalled = await Assert.ThrowsAsync<HttpTransportException>(() =>
                server.Transport.PostJsonAsync(new Uri(server.Address, "common"), """{"reqType":"common_timestamp"}""", TimeSpan.FromSeconds(0.2)));
            Assert.Equal(HttpTransportException.TimedOut(TimeSpan.FromSeconds(0.2)).Message, stalled.Message);
            var answered = await server.Transport.PostJsonAsync(new Uri(server.Address, "login"), """{"reqType":"login_guest","body":{"deviceId":"d"}}""", TimeSpan.FromSeconds(60));
            Assert.Equal(200, answered.StatusCode);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
