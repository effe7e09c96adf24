/*
 * Holds one TavSignIn record made up of ints, set through the static Layout.
 */
namespace Phalanx.Game.Config;

public class TavSignInRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    /// <summary>
    /// Award1 goes with Num1 and Award2 with Num2 by name only; the code does not enforce the
    /// pairing.
    /// </summary>
    public int Award1 { get; set; }
    public int Num1 { get; set; }
    public int Award2 { get; set; }
    public int Num2 { get; set; }

    public static readonly TavLayout<TavSignInRow> Layout = new TavLayout<TavSignInRow>("TavSignIn")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(Award1), static (r, v) => r.Award1 = v)
        .Int(nameof(Num1), static (r, v) => r.Num1 = v)
        .Int(nameof(Award2), static (r, v) => r.Award2 = v)
        .Int(nameof(Num2), static (r, v) => r.Num2 = v);
}
