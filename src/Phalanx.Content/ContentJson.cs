using System.Text.Json;

namespace Phalanx.Content;

/// <summary>How the compiler writes its JSON outputs: indented, so a change shows as a readable diff.</summary>
internal static class ContentJson
{
    public static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
