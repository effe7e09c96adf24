namespace Phalanx.Host.Randomness;

/// <summary>
/// The two streams of a run: rules decide the game (hits, spawns, AI choices), looks decide only what
/// is drawn (effect variants, spins, particle rates), so a change in looks never changes a battle.
/// </summary>
public static class RandomStreams
{
    public const int DefaultSeed = 20241;

    private sealed class Pair
    {
        public readonly RandomStream Rules = new(DefaultSeed);
        public readonly RandomStream Looks = new(DefaultSeed ^ 0x5bd1e995);
    }

    private static readonly Scene.HostState<Pair> streams = new();

    public static RandomStream Rules => streams.Value.Rules;
    public static RandomStream Looks => streams.Value.Looks;

    /// <summary>Reseeds both streams from one seed (a battle, a test).</summary>
    public static void Seed(int seed)
    {
        Rules.Reseed(seed);
        Looks.Reseed(seed ^ 0x5bd1e995);
    }
}
