/*
 * Turns marked-up text into lines of coloured runs, or back into bare text. Parse walks the
 * characters once and hands each bracketed piece to TryTag, which leaves colour values to TryHex;
 * a piece that is not accepted stays in the text as written. Strip runs the same parser and joins
 * the runs, so both agree on what counts as markup.
 */
using System.Globalization;
using Phalanx.Host.Presentation;

namespace Phalanx.Host.DevGui;

/// <summary>Reads the colour markup the developer console writes: "&lt;color=#RRGGBB[AA]&gt;", "&lt;/color&gt;", "&lt;i&gt;",
/// "&lt;b&gt;" and their ends. Anything else in angle brackets is text.</summary>
public static class RichText
{
    public static List<List<RichRun>> Parse(string text, Color baseColor)
    {
        var lines = new List<List<RichRun>> { new() };
        var colors = new Stack<Color>();
        var color = baseColor;
        int italic = 0;
        var sb = new System.Text.StringBuilder();
        // Ends the run in the colour and slant held now, so it must be called before either
        // changes; empty runs are not added.
        void Flush()
        {
            if (sb.Length > 0) lines[^1].Add(new RichRun(sb.ToString(), color, italic > 0));
            sb.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Flush();
                lines.Add(new List<RichRun>());
                continue;
            }
            if (ch == '\r') continue;
            if (ch == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1);
                    if (TryTag(tag, out var open, out var c, out var kind))
                    {
                        Flush();
                        // Bold tags match neither branch: they vanish from the text but still
                        // split the run.
                        if (kind == 'c')
                        {
                            // The stack holds the colours to return to, so nested tags unwind: red
                            // inside blue closes back to blue. A surplus closing tag changes
                            // nothing.
                            if (open) { colors.Push(color); color = c; }
                            else if (colors.Count > 0) color = colors.Pop();
                        }
                        else if (kind == 'i') italic = Math.Max(0, italic + (open ? 1 : -1));
                        i = end;
                        continue;
                    }
                }
            }
            sb.Append(ch);
        }
        Flush();
        // A text that ends in a line break has no empty last line to show.
        if (lines.Count > 1 && lines[^1].Count == 0 && text.EndsWith('\n')) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    /// <summary>The text without its markup, line breaks kept (for logs read as plain text).</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        var lines = Parse(text, default);
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            foreach (var run in lines[i]) sb.Append(run.Text);
        }
        // Parse drops the empty line after a final break, so that break is put back here.
        if (text.EndsWith('\n')) sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Matches are exact and case-sensitive; a colour value that TryHex rejects gives false, so the
    /// whole tag shows as text.
    /// </summary>
    private static bool TryTag(string tag, out bool open, out Color color, out char kind)
    {
        color = default;
        open = !tag.StartsWith('/');
        var body = open ? tag : tag[1..];
        kind = ' ';
        if (body == "i") { kind = 'i'; return true; }
        if (body == "b") { kind = 'b'; return true; }
        if (!open && body == "color") { kind = 'c'; return true; }
        if (open && body.StartsWith("color=#", StringComparison.Ordinal) && TryHex(body[7..], out color))
        {
            kind = 'c';
            return true;
        }
        return false;
    }

    public static bool TryHex(string hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain full alpha in the low byte: FF8000 becomes FF8000FF, read as 1, 0.502,
        // 0, 1.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
