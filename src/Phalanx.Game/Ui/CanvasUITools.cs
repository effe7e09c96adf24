/*
 * Unwraps rich-text colour tags by replacing a match with its inner text, the second regex group;
 * unmatched text comes back unchanged.
 */
using System.Text.RegularExpressions;

namespace Phalanx.Game.Ui;

/// <summary>Small helpers for canvas-UI texts.</summary>
public static class CanvasUITools
{
    private static readonly Regex ColorTags = new("<color=([^>]*)>(.+)</color>", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    public static string RemoveRichTextColorTags(string text) =>
        ColorTags.IsMatch(text) ? ColorTags.Replace(text, "$2") : text;
}
