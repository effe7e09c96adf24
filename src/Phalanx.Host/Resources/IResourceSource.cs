namespace Phalanx.Host.Resources;

/// <summary>Where shipped content (tables, tuning, fonts, sounds) is read from.</summary>
public interface IResourceSource
{
    /// <summary>Every resource directly in <paramref name="folder"/>, in ordinal name order; null when the folder does not exist.</summary>
    IReadOnlyList<TextAsset>? LoadAll(string folder);

    /// <summary>The resource at <paramref name="name"/> (a path of folders and a name without extension); null when absent.</summary>
    TextAsset? Load(string name);

    /// <summary>The file a resource name stands for, for readers that need a path (fonts, sounds); null when absent.</summary>
    string? FindFile(string name);
}
