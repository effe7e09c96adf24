using Phalanx.Host.Storage;

namespace Phalanx.Host.Tests.Storage;

/// <summary>
/// The test assembly run as a program (dotnet Phalanx.Host.Tests.dll store-writer FILE): saves generation after
/// generation of <see cref="StoreAttackTests.Keys"/> keys into a store, one transaction each, and prints each
/// generation once it is committed, until it is killed.
/// </summary>
public static class StoreWriterProgram
{
    public const string Command = "store-writer";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command) return 2;
        using var store = new SqlitePreferenceStore(args[1]);
        var payload = new string('p', 300);
        for (int generation = store.GetInt("generation") + 1; ; generation++)
        {
            int g = generation;
            store.Batch(s =>
            {
                for (int k = 0; k < StoreAttackTests.Keys; k++) s.SetString("key" + k, g + payload);
                s.SetInt("generation", g);
            });
            Console.Out.WriteLine("saved " + g);
            Console.Out.Flush();
        }
    }
}
