using System.Globalization;
using System.Numerics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// Looks over a UI tree as a player would see it: two buttons (or fields) side by side that cover each other, a
/// text that spills out of its box even at the smallest size it may shrink to, a character the font cannot draw,
/// and pictures that are still generated placeholders. Only visible nodes count.
/// </summary>
public static class LayoutCheck
{
    /// <summary>
    /// Interactive elements that sit on each other on purpose, as "owner: first ~ second" (either order): both lie
    /// under a component named owner, and each is the element of that name or lies inside one.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> DeliberateOverlaps = new Dictionary<string, string>
    {
        // The whole equipment area is one tap target under its slots, so the walkthrough and the unlock show can point
        // at it; the slots' own buttons lie on top and take their taps first.
        ["LeaderUpPanel: EquipBtn ~ UpBtn"] = "the equipment area under its slots",
        // The hero carousel spans the page so a swipe anywhere turns it; its arrows lie on top at the sides.
        ["LeaderUpPanel: HeroModelList ~ left"] = "the carousel's arrow to the previous hero",
        ["LeaderUpPanel: HeroModelList ~ right"] = "the carousel's arrow to the next hero",
    };

    /// <summary>The share of its size below which a text that had to shrink to fit is reported.</summary>
    public const float ShrunkShare = 0.6f;

    /// <summary>The smallest overlap, in design units on both axes, that a player's tap could land in.</summary>
    public const float Touch = 4f;

    public sealed record Problem(string Kind, string Path, string Detail)
    {
        public override string ToString() => $"{Kind} at {Path}: {Detail}";
    }

    public sealed class Report
    {
        public List<Problem> Overlaps { get; } = new();
        public List<Problem> HiddenUnder { get; } = new();
        public List<Problem> Overflows { get; } = new();
        public List<Problem> MissingGlyphs { get; } = new();
        public List<Problem> Placeholders { get; } = new();

        /// <summary>Two texts whose letters are drawn over each other.</summary>
        public List<Problem> Stacked { get; } = new();

        /// <summary>Buttons and texts that run past the edge of the screen.</summary>
        public List<Problem> OffScreen { get; } = new();

        /// <summary>Texts in Latin words on a Chinese screen (filled when the walk is told the screen is Chinese).</summary>
        public List<Problem> Untranslated { get; } = new();

        /// <summary>Buttons that a box drawn over them hides, where the box speaks of that very button.</summary>
        public List<Problem> Covered { get; } = new();

        /// <summary>Whether the walked screens show Chinese texts.</summary>
        public bool Chinese { get; init; }

        public IEnumerable<Problem> Faults =>
            Overlaps.Concat(HiddenUnder).Concat(Covered).Concat(Stacked).Concat(OffScreen).Concat(Overflows).Concat(MissingGlyphs).Concat(Untranslated);
    }

    /// <summary>Checks the tree under <paramref name="root"/>, named <paramref name="rootName"/> in the report. Each child of
    /// the UI root is a screen of its own: buttons are compared within one screen, where a player sees them together.</summary>
    public static Report Walk(UiNode root, GlyphMetrics metrics, string rootName, Report? into = null)
    {
        var report = into ?? new Report();
        if (root is UiRoot ui)
            foreach (var screen in ui.Children) WalkScreen(screen, metrics, rootName + "/" + NameOf(screen), report, (Vector2.Zero, ui.Size));
        else WalkScreen(root, metrics, rootName, report, null);
        return report;
    }

    private readonly record struct Hit(UiNode Node, string Path, Vector2 Min, Vector2 Max);

    /// <param name="canvas">The window's design area, for a screen shown in it; a component built on its own has none.</param>
    private static void WalkScreen(UiNode screen, GlyphMetrics metrics, string path, Report report, (Vector2 Min, Vector2 Max)? canvas)
    {
        var hits = new List<Hit>();
        var texts = new List<Hit>();
        Visit(screen, path, metrics, report, hits, texts, new Vector2(float.MinValue), new Vector2(float.MaxValue));
        // Where a text stands and whether it fits the window are known only once its screen has laid it out.
        if (canvas is var (cmin, cmax))
        {
            for (int a = 0; a < texts.Count; a++)
                for (int b = a + 1; b < texts.Count; b++)
                {
                    var (x, y) = Overlap((texts[a].Min, texts[a].Max), (texts[b].Min, texts[b].Max));
                    if (x < Touch || y < Touch || (FollowsTheWorld(texts[a].Node) && FollowsTheWorld(texts[b].Node))) continue;
                    report.Stacked.Add(new Problem("stacked", path, $"\"{Plain(texts[a].Node)}\" at {texts[a].Path} and \"{Plain(texts[b].Node)}\" at {texts[b].Path} are drawn over each other"));
                }
            foreach (var h in hits.Concat(texts))
                if (!FollowsTheWorld(h.Node) && (h.Min.X < cmin.X - Touch || h.Min.Y < cmin.Y - Touch || h.Max.X > cmax.X + Touch || h.Max.Y > cmax.Y + Touch))
                    report.OffScreen.Add(new Problem("off screen", path, $"{h.Path} {Box(h)} runs past the screen's edge"));
        }
        for (int a = 0; a < hits.Count; a++)
            for (int b = a + 1; b < hits.Count; b++)
            {
                var (x, y) = Overlap((hits[a].Min, hits[a].Max), (hits[b].Min, hits[b].Max));
                if (x < Touch || y < Touch) continue;
                if (Allowed(hits[a].Node, hits[b].Node)) continue;
                report.Overlaps.Add(new Problem("overlap", path,
                    $"{hits[a].Path} {Box(hits[a])} and {hits[b].Path} {Box(hits[b])} cover each other by {x.ToString("F0", CultureInfo.InvariantCulture)} x {y.ToString("F0", CultureInfo.InvariantCulture)}"));
            }
    }

    /// <summary>Reports <paramref name="cover"/> (with its visible parts that stand out of it) lying over
    /// <paramref name="button"/>, when both are shown.</summary>
    public static void KeptClear(UiNode cover, UiNode button, string path, Report report)
    {
        if (!cover.VisibleInTree || !button.VisibleInTree || !cover.OnStage || !button.OnStage) return;
        var drawn = Drawn(cover);
        var under = Bounds(button);
        var (x, y) = Overlap(drawn, under);
        if (x < Touch || y < Touch) return;
        report.Covered.Add(new Problem("covered", path, $"{NameOf(cover)} {Box(drawn.Min, drawn.Max)} lies over {NameOf(button)} {Box(under.Min, under.Max)}"));
    }

    private static (Vector2 Min, Vector2 Max) Drawn(UiNode n)
    {
        var (min, max) = Bounds(n);
        if (n is UiComponent c)
            foreach (var child in c.Children)
                if (child.Visible)
                {
                    var (cmin, cmax) = Drawn(child);
                    min = Vector2.Min(min, cmin);
                    max = Vector2.Max(max, cmax);
                }
        return (min, max);
    }

    private static string Box(Hit h) => Box(h.Min, h.Max);

    private static string Box(Vector2 min, Vector2 max) => string.Create(CultureInfo.InvariantCulture, $"({min.X:F0},{min.Y:F0})-({max.X:F0},{max.Y:F0})");

    private static string NameOf(UiNode n) => n.Name.Length > 0 ? n.Name : n.GetType().Name;

    /// <summary>Containers whose contents stand over figures in the world or mark them on the minimap, so they leave the
    /// screen with their figure and stand on each other where the figures stand together.</summary>
    public static readonly IReadOnlySet<string> WorldAnchored = new HashSet<string> { "HelperHead", "Mini" };

    private static bool FollowsTheWorld(UiNode n)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (WorldAnchored.Contains(p.Name)) return true;
        return false;
    }

    private static string Plain(UiNode n) => n is UiText t ? TextMarkup.Strip(t.DisplayText) : NameOf(n);

    private static void Visit(UiNode node, string path, GlyphMetrics metrics, Report report, List<Hit> hits, List<Hit> texts, Vector2 clipMin, Vector2 clipMax)
    {
        if (!node.Visible || node.Alpha <= 0.003f) return;
        switch (node)
        {
            case UiTextInput:
                break;
            case UiText t when t.DisplayText.Length > 0:
                CheckText(t, path, metrics, report);
                if (Ink(t, metrics) is var (imin, imax))
                {
                    imin = Vector2.Max(imin, clipMin);
                    imax = Vector2.Min(imax, clipMax);
                    if (imax.X > imin.X && imax.Y > imin.Y) texts.Add(new Hit(t, path, imin, imax));
                }
                break;
            case UiImage { Picture.IsPlaceholder: true } i:
                report.Placeholders.Add(new Problem("placeholder", path, i.Picture!.Name));
                break;
        }
        if (node is UiLoader { Picture.IsPlaceholder: true } l) report.Placeholders.Add(new Problem("placeholder", path, l.Picture!.Name));
        // A button that keeps a place for its picture beside the caption but shows none looks unfinished.
        if (node is UiButton { TitleText: { Visible: true, DisplayText.Length: > 0 } } captioned
            && captioned.GetChild("icon") is UiLoader { Visible: true, Url: null or "" })
            report.Placeholders.Add(new Problem("empty picture", path, $"\"{captioned.Title}\" keeps room for a picture it does not show"));
        var (min, max) = Bounds(node);
        if (IsInteractive(node))
        {
            var cmin = Vector2.Max(min, clipMin);
            var cmax = Vector2.Min(max, clipMax);
            // A button inside another (a list item's own button) is part of it, not its neighbour.
            if (cmax.X > cmin.X && cmax.Y > cmin.Y && !hits.Any(h => IsAncestor(h.Node, node))) hits.Add(new Hit(node, path, cmin, cmax));
        }
        if (node is not UiComponent c) return;
        CheckDrawOrder(c, path, metrics, report);
        if (c.Clip || c.Mask != null)
        {
            clipMin = Vector2.Max(clipMin, min);
            clipMax = Vector2.Min(clipMax, max);
        }
        foreach (var child in c.Children)
            Visit(child, path + "/" + NameOf(child), metrics, report, hits, texts, clipMin, clipMax);
    }

    /// <summary>A hint or counter (a text, or a label that takes no taps) must be drawn after the buttons it lies on, or
    /// they hide it. Hints that show only for a moment are checked too, shown or not.</summary>
    private static void CheckDrawOrder(UiComponent c, string path, GlyphMetrics metrics, Report report)
    {
        var children = c.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var under = children[i];
            (Vector2 Min, Vector2 Max) ub;
            if (under is UiText t and not UiTextInput)
            {
                if (t.DisplayText.Length == 0 || Ink(t, metrics) is not { } ink) continue;
                ub = ink;
            }
            else if (under is UiLabel { Touchable: false } and not UiButton) ub = Bounds(under);
            else continue;
            for (int j = i + 1; j < children.Count; j++)
            {
                var over = children[j];
                if (!over.Visible || !IsInteractive(over)) continue;
                var (x, y) = Overlap(ub, Bounds(over));
                if (x < Touch || y < Touch) continue;
                report.HiddenUnder.Add(new Problem("hidden", path, $"{NameOf(under)} is drawn under {NameOf(over)}"));
            }
        }
    }

    /// <summary>Where a text's glyphs lie (the box it is laid out in may be far wider).</summary>
    private static (Vector2 Min, Vector2 Max)? Ink(UiText t, GlyphMetrics metrics)
    {
        var layout = TextLayout.Make(t.Runs(), metrics, t.FontSize, Math.Abs(t.Width), Math.Abs(t.Height), t.SingleLine, t.Align, t.VerticalAlign);
        if (layout.Pieces.Count == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in layout.Pieces)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X + p.Width);
            y1 = MathF.Max(y1, p.Y + layout.LineHeight);
        }
        var a = t.LocalToGlobal(new Vector2(x0, y0));
        var b = t.LocalToGlobal(new Vector2(x1, y1));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool IsAncestor(UiNode a, UiNode b)
    {
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    private static void CheckText(UiText t, string path, GlyphMetrics metrics, Report report)
    {
        var layout = TextLayout.Make(t.Runs(), metrics, t.FontSize, Math.Abs(t.Width), Math.Abs(t.Height), t.SingleLine, t.Align, t.VerticalAlign);
        if (layout.Overflows)
            report.Overflows.Add(new Problem("overflow", path, $"\"{TextMarkup.Strip(t.DisplayText)}\" does not fit {t.Width:F0} x {t.Height:F0} even at size {layout.Size:F1}"));
        // Shrinking saves a text a little too long; one drawn at well under its size reads as a smudge.
        else if (layout.Size < t.FontSize * ShrunkShare)
            report.Overflows.Add(new Problem("shrunk", path, $"\"{TextMarkup.Strip(t.DisplayText)}\" fits {t.Width:F0} x {t.Height:F0} only at size {layout.Size:F1} of {t.FontSize:F0}"));
        var plain = TextMarkup.Strip(t.DisplayText).Trim();
        if (report.Chinese && !HexId.IsMatch(plain) && LatinWord.Matches(plain).Any(m => !AllowedLatin.Contains(m.Value)))
            report.Untranslated.Add(new Problem("untranslated", path, $"\"{t.DisplayText}\""));
        if (layout.FirstMissing >= 0)
            report.MissingGlyphs.Add(new Problem("missing glyph", path, $"U+{layout.FirstMissing:X4} in \"{t.DisplayText}\""));
        // A button captioned with a bare "X", "<" or "?" is a letter standing in for the sign a picture should draw.
        if (t.Parent is UiButton && plain is "X" or "x" or "<" or ">" or "?")
            report.Placeholders.Add(new Problem("letter for a sign", path, $"\"{plain}\""));
    }

    /// <summary>A word of three or more Latin letters standing on its own (not part of an id such as "bad85b773b").</summary>
    private static readonly System.Text.RegularExpressions.Regex LatinWord =
        new("(?<![A-Za-z0-9])[A-Za-z]{3,}(?![A-Za-z0-9])", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static readonly System.Text.RegularExpressions.Regex HexId = new("^[0-9a-f]+$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Latin words that stay as they are in Chinese: the game's name and the label of the player's id.</summary>
    private static readonly HashSet<string> AllowedLatin = ["PHALANX", "UID"];

    /// <summary>What a tap acts on: buttons and text fields.</summary>
    private static bool IsInteractive(UiNode n) => n is UiButton or UiTextInput && n.Touchable;

    private static bool Allowed(UiNode a, UiNode b)
    {
        foreach (var key in DeliberateOverlaps.Keys)
        {
            int colon = key.IndexOf(':'), tilde = key.IndexOf('~');
            var owner = key[..colon].Trim();
            var first = key[(colon + 1)..tilde].Trim();
            var second = key[(tilde + 1)..].Trim();
            if (Under(a, owner) && Under(b, owner) && ((Named(a, first, owner) && Named(b, second, owner)) || (Named(a, second, owner) && Named(b, first, owner))))
                return true;
        }
        return false;
    }

    private static bool Under(UiNode n, string owner)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p.Name == owner) return true;
        return false;
    }

    /// <summary>The node or one of its parents below the owner carries the name.</summary>
    private static bool Named(UiNode n, string name, string owner)
    {
        for (UiNode? p = n; p != null && p.Name != owner; p = p.Parent) if (p.Name == name) return true;
        return false;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(UiNode n)
    {
        var p = n.LocalToGlobal(Vector2.Zero);
        var q = n.LocalToGlobal(n.Size);
        return (Vector2.Min(p, q), Vector2.Max(p, q));
    }

    private static (float X, float Y) Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        (MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X), MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y));
}
