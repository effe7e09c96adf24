using System.Numerics;
using Phalanx.Game.Config;

namespace Phalanx.Game.Tests.Config;

// The shipped team colours against what a legion stands on and what it must never be taken for: every team
// colour lies far from the poison's purple, the ground colours (grass, sand, snow, stone) and the neutrals' grey,
// and far enough from every other team colour to tell two legions apart. Distances are CIE76 ΔE in L*a*b*.
public partial class ShippedContentTests
{
    private const double FromHazardOrGround = 40, FromOtherTeams = 20;

    /// <summary>The colours a team must stay clear of, in sRGB 0-255.</summary>
    public static TheoryData<string, int, int, int> Avoided => new()
    {
        { "poison", 150, 60, 200 },
        { "grass", 86, 122, 72 },
        { "sand", 219, 194, 133 },
        { "snow", 235, 240, 247 },
        { "stone", 133, 128, 120 },
        { "neutral grey", 150, 150, 150 },
    };

    private static Vector3 Lab(double r, double g, double b)
    {
        static double Lin(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double lr = Lin(r), lg = Lin(g), lb = Lin(b);
        double x = (0.4124 * lr + 0.3576 * lg + 0.1805 * lb) / 0.95047;
        double y = 0.2126 * lr + 0.7152 * lg + 0.0722 * lb;
        double z = (0.0193 * lr + 0.1192 * lg + 0.9505 * lb) / 1.08883;
        return new Vector3((float)(116 * F(y) - 16), (float)(500 * (F(x) - F(y))), (float)(200 * (F(y) - F(z))));
    }

    private static Vector3 Lab(Vector4 c) => Lab(c.X, c.Y, c.Z);

    [Theory]
    [MemberData(nameof(Avoided))]
    public void No_team_colour_lies_close_to_the_poison_the_ground_or_the_neutrals(string what, int r, int g, int b)
    {
        var avoided = Lab(r / 255.0, g / 255.0, b / 255.0);
        var teams = CommonData.Instance.TeamColors;
        for (int i = 0; i < teams.Length; i++)
        {
            var d = Vector3.Distance(Lab(teams[i]), avoided);
            Assert.True(d >= FromHazardOrGround, $"team {i + 1} {teams[i]} lies {d:F0} from {what}");
        }
    }

    [Fact]
    public void Two_teams_are_never_close_in_colour()
    {
        var teams = CommonData.Instance.TeamColors;
        for (int i = 0; i < teams.Length; i++)
            for (int j = i + 1; j < teams.Length; j++)
            {
                var d = Vector3.Distance(Lab(teams[i]), Lab(teams[j]));
                Assert.True(d >= FromOtherTeams, $"teams {i + 1} and {j + 1} lie {d:F0} apart");
            }
    }

    [Theory]
    // sRGB to L*a*b* (D65) for a few known colours, so that the distances above mean what they say
    [InlineData(1.0, 1.0, 1.0, 100.0, 0.0, 0.0)]
    [InlineData(0.0, 0.0, 0.0, 0.0, 0.0, 0.0)]
    [InlineData(1.0, 0.0, 0.0, 53.24, 80.09, 67.20)]
    [InlineData(0.0, 0.0, 1.0, 32.30, 79.19, -107.86)]
    public void The_colour_space_is_cie_lab(double r, double g, double b, double l, double a, double bb)
    {
        var lab = Lab(r, g, b);
        Assert.Equal(l, lab.X, 0.5);
        Assert.Equal(a, lab.Y, 0.5);
        Assert.Equal(bb, lab.Z, 0.5);
    }
}
