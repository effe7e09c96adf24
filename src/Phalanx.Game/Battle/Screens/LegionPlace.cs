
namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// The place a legion's displays show (camp badge, name colour, minimap mark): 0 to 2 for the three legions that
/// lead on fighting power, <see cref="None"/> for any other. Places are counted from the powers themselves, so a
/// list not sorted yet (the battle sorts it only once it runs) cannot crown a weak legion; and a legion level with
/// one outside the top three shows no place, since which of equals comes first says nothing about either.
/// </summary>
public static class LegionPlace
{
    public const int None = 3;

    /// <summary>The place of <paramref name="legion"/> among the living legions of <paramref name="legions"/>; equals
    /// within the top three keep the list's order among themselves.</summary>
    public static int Of(IReadOnlyList<BattleLegion> legions, BattleLegion legion)
    {
        if (!Standing(legion)) return None;
        var fight = legion.UIData.Fight;
        int ahead = 0, level = 0, levelBefore = 0;
        var before = true;
        for (int i = 0; i < legions.Count; i++)
        {
            var l = legions[i];
            if (ReferenceEquals(l, legion)) { before = false; continue; }
            if (!Standing(l)) continue;
            var f = l.UIData.Fight;
            if (f > fight) ahead++;
            else if (f == fight)
            {
                level++;
                if (before) levelBefore++;
            }
        }
        return ahead + level < None ? ahead + levelBefore : None;
    }

    private static bool Standing(BattleLegion? l) => l != null && l.Exists && l.IsAlive();
}
