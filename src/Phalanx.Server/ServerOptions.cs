namespace Phalanx.Server;

public sealed class ServerOptions
{
    public const int DefaultPort = 1990;
    public const string DatabaseFileName = "server.db";

    /// <summary>Where the database lives (and where a catalogue file is looked for first).</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>The price catalogue; null looks in the data folder, then beside the program (the compiled
    /// one first, then the small default shipped with the server).</summary>
    public string? CataloguePath { get; set; }

    /// <summary>Development mode: the save-delete request and marking orders paid over HTTP, both from loopback only.</summary>
    public bool DevMode { get; set; }

    /// <summary>Request bodies above this are refused.</summary>
    public long MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>How long an undelivered order handed to one session is withheld from the account's other sessions.</summary>
    public long OrderClaimMs { get; set; } = 5 * 60 * 1000;

    /// <summary>Analytics records kept per account; the oldest go first.</summary>
    public int AnalyticsKeptPerAccount { get; set; } = 2000;

    /// <summary>An analytics record's event name and its arguments (as JSON text) may be no longer than these.</summary>
    public int MaxAnalyticsKeyLength { get; set; } = 64;
    public int MaxAnalyticsParamsLength { get; set; } = 2048;

    /// <summary>Requests one account may make: a burst, then so many a minute.</summary>
    public int AccountBurst { get; set; } = 600;
    public int AccountPerMinute { get; set; } = 600;

    /// <summary>
    /// Requests one address may make, logins included. Loopback is not limited by address: there it is
    /// the player's own machine or a proxy in front of the server, which stands for every client at once.
    /// </summary>
    public int AddressBurst { get; set; } = 1200;
    public int AddressPerMinute { get; set; } = 1200;

    // The session settings the login reply hands the client.
    public long AdDelayTime { get; set; }
    public bool QqGroupShow { get; set; }
    public bool A4B { get; set; }
    public bool SettingQ { get; set; }

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Phalanx", "server");

    public string ResolveCataloguePath()
    {
        if (!string.IsNullOrEmpty(CataloguePath)) return CataloguePath;
        foreach (var candidate in new[]
                 {
                     Path.Combine(DataDir, Catalogue.FileName),
                     Path.Combine(AppContext.BaseDirectory, Catalogue.FileName),
                 })
            if (File.Exists(candidate)) return candidate;
        return Path.Combine(AppContext.BaseDirectory, Catalogue.DefaultFileName);
    }
}
