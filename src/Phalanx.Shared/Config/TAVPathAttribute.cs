namespace Phalanx.Game.Config;

/// <summary>Ties a registry slot to the asset name of its table file.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class TAVPathAttribute : Attribute
{
    public TAVPathAttribute(string assetName) { AssetName = assetName; }

    public string AssetName { get; }
}
