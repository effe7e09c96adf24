/*
 * Command line entry that either loads redeem codes into the database or runs the server until it
 * is shut down. Main chooses by the first argument, and both branches copy the arguments to a list
 * from which recognised options are removed as they are read. Serve passes what is left on to the
 * web host, while SeedCodes expects just a file name to remain. The exit code is 0 on success and
 * 2 for wrong usage, a damaged database or a failure Main reports.
 */
using Phalanx.Server.Storage;

namespace Phalanx.Server;

public static class Program
{
    private const string Usage = """
        Usage:
          Phalanx.Server [--urls http://127.0.0.1:1990] [--data DIR] [--catalogue FILE] [--dev] [--reset-damaged]
          Phalanx.Server seed-codes --data DIR FILE.json
        Plain HTTP is served on loopback only; other addresses need https:// and a certificate
        (--Kestrel:Certificates:Default:Path FILE --Kestrel:Certificates:Default:Password ...).
        A damaged database stops the server; --reset-damaged moves it aside and starts a new one.
        """;

    public static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "seed-codes") return SeedCodes(args[1..]);
            return Serve(args);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Bad input and file trouble are reported by message alone, without a stack trace;
            // exceptions of other types are not caught here.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Removes the first occurrence with its value, so [--data, d, x] returns d and leaves [x].
    /// Null means the option is absent; a name in last place has no value and throws.
    /// </summary>
    private static string? TakeOption(List<string> args, string name)
    {
        var i = args.IndexOf(name);
        if (i < 0) return null;
        if (i + 1 >= args.Count) throw new InvalidDataException($"{name} needs a value");
        var value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }

    /// <summary>
    /// Opens the database; a damaged one is moved aside for a new one only when <paramref name="resetDamaged"/>
    /// says so, and otherwise is left as it is and null returned, with the file named on <paramref name="errors"/>.
    /// </summary>
    public static SqliteGameStore? OpenStore(string dbPath, bool resetDamaged, TextWriter errors)
    {
        try
        {
            return new SqliteGameStore(dbPath);
        }
        catch (DamagedStoreException e) when (resetDamaged)
        {
            // The move has to come before the second open, which uses the same path and would
            // otherwise meet the damaged file again.
            var aside = SqliteGameStore.SetAside(e.Path, DateTimeOffset.UtcNow);
            errors.WriteLine($"{e.Message}; it was moved to {aside} and a new database is started.");
            return new SqliteGameStore(dbPath);
        }
        catch (DamagedStoreException e)
        {
            // It holds every player's orders: nothing here deletes or replaces it unasked.
            errors.WriteLine($"{e.Message}. The server does not start. Keep a copy of the file; "
                             + "run with --reset-damaged to move it aside and start with a new database.");
            return null;
        }
    }

    private static int SeedCodes(string[] argv)
    {
        var args = argv.ToList();
        var data = TakeOption(args, "--data") ?? ServerOptions.DefaultDataDir();
        // Once --data is taken out just the JSON file may remain, so a mistyped option or a second
        // file ends in the usage text.
        if (args.Count != 1) { Console.Error.WriteLine(Usage); return 2; }
        Directory.CreateDirectory(data);
        using var store = new SqliteGameStore(Path.Combine(data, ServerOptions.DatabaseFileName));
        var n = RedeemSeeder.Seed(store, File.ReadAllText(args[0]));
        Console.WriteLine($"seeded {n} redeem code(s)");
        return 0;
    }

    private static int Serve(string[] argv)
    {
        var args = argv.ToList();
        var options = new ServerOptions();
        options.DataDir = TakeOption(args, "--data") ?? options.DataDir;
        options.CataloguePath = TakeOption(args, "--catalogue");
        if (args.Remove("--dev")) options.DevMode = true;
        // Removing the switch also keeps it out of the arguments handed to the web host.
        bool resetDamaged = args.Remove("--reset-damaged");
        if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(Usage); return 0; }

        var urls = TakeOption(args, "--urls") ?? $"http://127.0.0.1:{ServerOptions.DefaultPort}";
        foreach (var part in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The host forms * and + mean any address but do not parse as a Uri, so they are
            // swapped for one that does. The swap serves this check only; the web host gets the
            // text as typed.
            if (!Uri.TryCreate(part.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var uri))
                throw new InvalidDataException($"not an address: {part}");
            if (!ServerApp.IsAllowedPlainHttp(uri))
                throw new InvalidDataException($"{part}: plain HTTP is served on loopback only; use https:// with a certificate");
        }

        Directory.CreateDirectory(options.DataDir);
        // Addresses and catalogue are checked before the database is opened, so a mistake in
        // either stops the start before --reset-damaged can move a file.
        var catalogue = Catalogue.Load(options.ResolveCataloguePath());
        var opened = OpenStore(Path.Combine(options.DataDir, ServerOptions.DatabaseFileName), resetDamaged, Console.Error);
        if (opened == null) return 2;
        using var store = opened;
        var service = new GameService(store, catalogue, options);
        // --urls was taken out above, so it is put back with the checked value, or with the
        // default when none was given.
        var app = ServerApp.Build([.. args, "--urls", urls], options, service, quiet: false);
        // Blocks until shutdown; the store is disposed after that, when the method returns.
        app.Run();
        return 0;
    }
}
