/*
 * Feeds JSON text to HostSettings.Parse and checks the Sdk switches that come back, along with the
 * number of error lines logged.
 */
using Phalanx.Host.Platform;

namespace Phalanx.Host.Tests.Platform;

public class SdkStandInSettingsTests
{
    /// <summary>
    /// A refused value falls back to its default and costs one error: -1 gives 5.0 and one, two
    /// wrong types give two.
    /// </summary>
    [Theory]
    [InlineData("""{ "sdk": { "initFails": true, "loginFails": true, "videoSeconds": 2.5 } }""", true, true, 2.5, 0)]
    [InlineData("""{ "sdk": { "videoSeconds": -1 } }""", false, false, 5.0, 1)]
    [InlineData("""{ "sdk": { "videoSeconds": "long", "initFails": 1 } }""", false, false, 5.0, 2)]
    public void The_stand_in_switches_are_read_with_their_defaults(string json, bool initFails, bool loginFails, double videoSeconds, int errors)
    {
        using var log = new LogCapture();
        var s = HostSettings.Parse(json).Sdk;
        Assert.Equal((initFails, loginFails, videoSeconds), (s.InitFails, s.LoginFails, s.VideoSeconds));
        Assert.Equal(errors, log.Errors.Count());
    }
}
