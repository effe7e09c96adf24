/*
 * Pins when TimeStampUpdater asks the server for its time and how it applies the answer.
 * ClientWorld replaces the network: the answer function supplies replies, and Transport.Posts
 * records what was sent. OnInit on Net opens the session, without which regained focus sends
 * nothing.
 */
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Net;

namespace Phalanx.Game.Tests.Foundation;

public class ServerClockTests
{
    /// <summary>
    /// In milliseconds, whereas DateEx.Now counts seconds, hence the division by 1000 below.
    /// </summary>
    private const long ServerNow = 1_782_900_000_000;

    [Fact]
    public void Regaining_focus_asks_the_server_for_its_time_only_with_a_session_and_takes_the_reply()
    {
        // Replies are used in this order, the error first. Dequeue throws on an empty queue, so
        // there is no answer for a third request.
        var replies = new Queue<string>(new[] { "{\"errCode\":5,\"errMsg\":\"busy\"}", $"{{\"timestamp\":{ServerNow}}}" });
        using var world = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, replies.Dequeue()));
        var updater = world.Headless.Host.CreateObject("TimeStampUpdater").AddComponent<TimeStampUpdater>();

        world.Headless.Host.SetFocus(true);
        world.Headless.StepFrames(2);
        Assert.Empty(world.Transport.Posts);

        world.Net.OnInit("session-token");
        world.Headless.Host.SetFocus(true);
        world.PumpUntil(() => world.Net.InFlight == 0);
        Assert.False(updater.UseServerStamp); // an error reply leaves the clock alone

        world.Headless.Host.SetFocus(true);
        world.PumpUntil(() => updater.UseServerStamp);
        Assert.Equal(ServerNow / 1000, DateEx.Now);
        var posts = world.Transport.Posts.ToArray();
        Assert.Equal(2, posts.Length);
        Assert.All(posts, p => Assert.Contains("\"reqType\":\"common_timestamp\"", p.Json));
        Assert.All(posts, p => Assert.EndsWith("/common", p.Url.AbsolutePath));
    }

    // Real seconds the machine stood still between two frames, and whether the server is asked again.
    [Theory]
    [InlineData(3600, true)]
    [InlineData(31, true)]
    [InlineData(5, false)]
    public void A_long_gap_between_frames_asks_the_server_for_its_time_again(double gap, bool asks)
    {
        // Two hours ahead, beyond even the one-hour gap, so the clock can reach it only through
        // the reply.
        const long Later = ServerNow + 7_200_000;
        using var world = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, $"{{\"timestamp\":{Later}}}"));
        var updater = world.Headless.Host.CreateObject("TimeStampUpdater").AddComponent<TimeStampUpdater>();
        double real = 50;
        // The lambda reads the variable on every call, so raising real later looks like a machine
        // that stood still.
        updater.RealClock = () => real;
        world.Net.OnInit("session-token");
        world.Headless.StepFrames(1);
        updater.SetServerStamp(ServerNow);
        // Real time does not move over these frames, so no request may go out.
        world.Headless.StepFrames(3);
        Assert.Empty(world.Transport.Posts);

        real += gap;
        world.Headless.StepFrames(1);
        // The gap is added in the first frame after it, before any reply: 31 seconds move the
        // stamp by 31000.
        Assert.Equal(ServerNow + (long)(gap * 1000), updater.ServerStampMilliseconds);
        if (!asks)
        {
            Assert.Empty(world.Transport.Posts);
            return;
        }
        world.PumpUntil(() => updater.ServerStampMilliseconds >= Later);
        Assert.Contains("\"reqType\":\"common_timestamp\"", Assert.Single(world.Transport.Posts).Json);
    }
}
