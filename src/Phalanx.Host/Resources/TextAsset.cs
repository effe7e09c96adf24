namespace Phalanx.Host.Resources;

/// <summary>One named resource and its bytes; the name is the file name without its extension.</summary>
public sealed record TextAsset(string Name, byte[] Bytes)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}
