using Phalanx.Game.Config;

namespace Phalanx.Game.Battle;

/// <summary>
/// The first seconds of an ordinary battle, in which the computer legions and the player's legion neither aim at nor
/// hurt each other: a newcomer gets time to recruit before anyone can hunt it, and the rivals still recruit and fight
/// among themselves. A rival the player strikes anyway (a skill's blast) is at war with it from that blow on.
/// </summary>
public sealed class OpeningTruce
{
    // The teams of the rivals the player struck during the truce; a battle has a dozen legions.
    private readonly HashSet<int> struck = new(16);

    /// <summary>Seconds of game time until the truce ends; 0 once it is over or when the battle has none.</summary>
    public float Left { get; private set; }

    public bool Holds => Left > 0f;

    public void Begin(float seconds)
    {
        Left = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        struck.Clear();
    }

    public void End() => Left = 0f;

    public void Tick(float dt)
    {
        if (Left > 0f) Left = MathF.Max(0f, Left - dt);
    }

    /// <summary>Whether units of teams <paramref name="a"/> and <paramref name="b"/> leave each other alone now: one is the
    /// player's side, the other a rival the player has not struck. Neutral soldiers are nobody's side.</summary>
    public bool Spares(int a, int b)
    {
        if (!Holds) return false;
        int rival;
        if (a == BattleUnit.PlayerTeam) rival = b;
        else if (b == BattleUnit.PlayerTeam) rival = a;
        else return false;
        return rival != BattleUnit.PlayerTeam && rival < CommonData.Instance.UNATK_TEAM && !struck.Contains(rival);
    }

    /// <summary>Whether the truce takes a hit on <paramref name="victim"/>: a spared rival's blow on the player's side (a
    /// blast meant for another rival) is dropped.</summary>
    public bool TakesHit(BattleUnit? source, BattleUnit victim) =>
        source != null && source.Team != BattleUnit.PlayerTeam && Spares(source.Team, victim.Team);

    /// <summary>The player's blow that landed on a rival ends the truce with that rival; one that could not hurt (no
    /// damage, an invincible or fallen unit) leaves it standing.</summary>
    public void Landed(BattleUnit? source, BattleUnit victim)
    {
        if (source != null && source.Team == BattleUnit.PlayerTeam && Spares(source.Team, victim.Team)) struck.Add(victim.Team);
    }
}
