/*
 * Checks how HostSettings is read from JSON text and from a data folder, and where that folder
 * lies. Parse is expected to return usable settings whatever the text holds, so the tests compare
 * both the values and the count of error lines. A LogCapture is opened before the parsing so that
 * it sees those lines. The tests that touch the disk work in temporary folders and delete them in
 * a finally block.
 */
using Phalanx.Host.Platform;

namespace Phalanx.Host.Tests.Platform;

public class SettingsTests
{
    /// <summary>
    /// A bad value does not spoil its neighbours: with "sdk" set to true, logging is still read and
    /// one error is logged. Text that cannot be parsed, or whose root is not an object, gives the
    /// defaults and one error. Unknown keys, comments and a trailing comma cost nothing.
    /// </summary>
    [Theory]
    // json, server address, logging, payment succeeds, error lines expected
    [InlineData("""{ "server": "https://game.example:8443", "logging": true }""", "https://game.example:8443", true, true, 0)]
    [InlineData("""{ "sdk": { "paymentSucceeds": false }, "someFutureKey": [1, 2] }""", null, false, false, 0)]
    [InlineData("""{ /* a developer's note */ "logging": true, }""", null, true, true, 0)]
    [InlineData("""{ "server": "  ", "logging": null }""", null, false, true, 1)]
    [InlineData("""{ "logging": "yes", "server": "http://127.0.0.1:5000" }""", "http://127.0.0.1:5000", false, true, 1)]
    [InlineData("""{ "sdk": true, "logging": true }""", null, true, true, 1)]
    [InlineData("""{ "logging": tru""", null, false, true, 1)]
    [InlineData("""[ "logging" ]""", null, false, true, 1)]
    [InlineData("", null, false, true, 1)]
    public void Settings_keep_what_is_readable_and_report_the_rest(string json, string? server, bool logging, bool paymentSucceeds, int errors)
    {
        using var log = new LogCapture();
        var s = HostSettings.Parse(json);
        Assert.Equal(server, s.ServerAddress);
        Assert.Equal(logging, s.Logging);
        Assert.Equal(paymentSucceeds, s.Sdk.PaymentSucceeds);
        Assert.True(s.Sdk.VideoReady);
        Assert.Equal(errors, log.Errors.Count());
    }

    /// <summary>
    /// Case is folded, so "EN" comes back as "en". A missing key gives null without an error, while
    /// an unsupported or non-text value gives null with one.
    /// </summary>
    [Theory]
    [InlineData("""{ "language": "zh" }""", "zh", 0)]
    [InlineData("""{ "language": "EN" }""", "en", 0)]
    [InlineData("""{ "language": "fr" }""", null, 1)]
    [InlineData("""{ "language": 1 }""", null, 1)]
    [InlineData("""{ }""", null, 0)]
    public void The_language_setting_takes_zh_or_en_and_reports_anything_else(string json, string? language, int errors)
    {
        using var log = new LogCapture();
        Assert.Equal(language, HostSettings.Parse(json).Language);
        Assert.Equal(errors, log.Errors.Count());
    }

    [Fact]
    public void A_folder_named_like_the_settings_file_is_reported_and_the_defaults_used()
    {
        var dir = Directory.CreateTempSubdirectory("phalanx-data-");
        try
        {
            var folder = new DataFolder(dir.FullName);
            Directory.CreateDirectory(folder.SettingsFile);
            using var log = new LogCapture();
            // The expected object is a fresh one, so this comparison relies on HostSettings being
            // equal by value.
            Assert.Equal(new HostSettings(), HostSettings.Load(folder));
            Assert.Contains("is a folder", Assert.Single(log.Errors));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a\0b")]
    public void A_data_folder_name_that_names_no_folder_is_refused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => new DataFolder(name.Replace("\\0", "\0")));
    }

    [Fact]
    public void The_data_folder_defaults_to_local_application_data_and_can_be_pointed_elsewhere()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        Assert.Equal(Path.Combine(local, "Phalanx"), DataFolder.DefaultRoot());

        var dir = Directory.CreateTempSubdirectory("phalanx-data-");
        try
        {
            // Current is static and outlives the test, hence the Reset in the finally block.
            DataFolder.Current = new DataFolder(Path.Combine(dir.FullName, "elsewhere"));
            var folder = DataFolder.Current;
            Assert.Equal(Path.Combine(dir.FullName, "elsewhere", "settings.json"), folder.SettingsFile);
            Assert.Equal(new HostSettings(), HostSettings.Load(folder));

            // Ensure has to come before the write, because File.WriteAllText does not create
            // missing folders. The Load above ran without a settings file and gave the defaults.
            folder.Ensure();
            File.WriteAllText(folder.SettingsFile, """{ "logging": true }""");
            Assert.True(HostSettings.Load(folder).Logging);
        }
        finally
        {
            DataFolder.Reset();
            dir.Delete(recursive: true);
        }
    }
}
