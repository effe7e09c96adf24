/*
 * Carries one TavEquipment record as plain settable properties. The static Layout lists the same
 * properties by name, value type and setter, and TavEquipmentTable passes that list to its base.
 */
namespace Phalanx.Game.Config;

public class TavEquipmentRow : ITavRow
{
    public int ID { get; set; }
    /// <summary>
    /// An int, unlike Img, so the record itself carries no text for it.
    /// </summary>
    public int Name { get; set; }
    public string Img { get; set; } = "";
    public int Type { get; set; }
    public int FrogmentItem { get; set; }
    public float Attribute { get; set; }
    public float Up { get; set; }
    public int PartParameter1 { get; set; }
    public int PartParameter2 { get; set; }
    public int PartParameter3 { get; set; }
    public int MoneyParameter1 { get; set; }
    /// <summary>
    /// The only float of the three MoneyParameter values, so its layout entry uses Float while its
    /// neighbours use Int.
    /// </summary>
    public float MoneyParameter2 { get; set; }
    public int MoneyParameter3 { get; set; }

    /// <summary>
    /// Each lambda assigns v without a cast, so changing a property from float to int also means
    /// changing its entry from Float to Int.
    /// </summary>
    public static readonly TavLayout<TavEquipmentRow> Layout = new TavLayout<TavEquipmentRow>("TavEquipment")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Text(nameof(Img), static (r, v) => r.Img = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Int(nameof(FrogmentItem), static (r, v) => r.FrogmentItem = v)
        .Float(nameof(Attribute), static (r, v) => r.Attribute = v)
        .Float(nameof(Up), static (r, v) => r.Up = v)
        .Int(nameof(PartParameter1), static (r, v) => r.PartParameter1 = v)
        .Int(nameof(PartParameter2), static (r, v) => r.PartParameter2 = v)
        .Int(nameof(PartParameter3), static (r, v) => r.PartParameter3 = v)
        .Int(nameof(MoneyParameter1), static (r, v) => r.MoneyParameter1 = v)
        .Float(nameof(MoneyParameter2), static (r, v) => r.MoneyParameter2 = v)
        .Int(nameof(MoneyParameter3), static (r, v) => r.MoneyParameter3 = v);
}
