using System.Globalization;
using Phalanx.Game.DevTools;

namespace Phalanx.Bench;

/// <summary>
/// Measured play: seeded ladder battles played by a scripted player and an idle one, one line per battle with
/// when it was decided, the rank, how much the computer legions fled and what killed the player.
/// </summary>
public static class PlayScenario
{
    public static void Run(int seeds, int firstSeed, int[] stages)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var stage in stages)
            foreach (var style in new[] { PlayStyle.Scripted, PlayStyle.Idle })
                for (int s = firstSeed; s < firstSeed + seeds; s++)
                {
                    var o = MeasuredPlay.Play(s, stage, style);
                    Console.WriteLine(string.Format(inv,
                        "scenario=play style={0} stage={1} seed={2} map={3} end_s={4:F1} rank={5} won={6} flee_pct={7:F1} death={8} power={9} rival_max={10} skills={11} rival_skills={12} hero_lag={13:F1} follower_lag={14:F1}",
                        style.ToString().ToLowerInvariant(), stage, s, o.Map, o.EndSeconds, o.Rank, o.Won ? 1 : 0, o.FleeShare * 100f,
                        o.DeathCause == "" ? "none" : o.DeathCause, o.StartPower, o.BestRivalPower, o.SkillsCast, o.RivalSkillsCast, o.HeroLag, o.FollowerLag));
                }
    }
}
