using System.Numerics;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>The legions' labels settled against each other and the screen's edges, after every display has placed its
/// own; and the ready and go banners kept off the player's labels.</summary>
public sealed partial class ScenePanel
{
    private HeadLabelLayout.Label[] headLabels = new HeadLabelLayout.Label[16];
    private HeadLabelLayout.Placement[] headPlaced = new HeadLabelLayout.Placement[16];
    private int[] headOrder = new int[16];
    private HArmyHeadUI?[] headOwners = new HArmyHeadUI?[16];

    /// <summary>Lays a bar or title that follows one unit on the head-up layer under every legion's labels, so that a
    /// crowd's bars never hide what a legion's label says.</summary>
    public void AddUnderLabels(UiNode obj) => UpRoot?.AddChildAt(obj, 0);

    /// <summary>The late step of the head-up layer: the labels as this frame's updates placed them, settled.</summary>
    private void LayOutHeads()
    {
        var bm = BattleManager.GetSingleton();
        if (UpRoot == null || bm == null) return;
        var legions = bm.GetLegionList();
        var cam = bm.MainCamera;
        var eye = cam != null && !cam.IsDestroyed ? cam.Transform.Position : default;
        int n = 0;
        HeadLabelLayout.Label? own = null;
        BattleLegion? mine = null;
        for (int i = 0; i < legions.Count; i++)
        {
            var ui = legions[i].ArmyHeadUI;
            if (ui == null || ui.LayoutLabel(Vector3.Distance(eye, legions[i].Transform.Position)) is not { } label) continue;
            if (n == headLabels.Length) Grow();
            headLabels[n] = label;
            headOwners[n++] = ui;
            if (label.Own) mine = legions[i];
        }
        HeadLabelLayout.Place(headLabels.AsSpan(0, n), headPlaced.AsSpan(0, n), headOrder.AsSpan(0, n), UpRoot.Width, UpRoot.Height);
        for (int i = 0; i < n; i++)
        {
            headOwners[i]!.Settle(headPlaced[i]);
            if (headLabels[i].Own) own = headLabels[i] with { Wanted = headLabels[i].Wanted.Moved(headPlaced[i].Shift) };
            headOwners[i] = null;
        }
        if (own is { } labels && mine != null && cam != null && !cam.IsDestroyed) KeepBannersOff(LegionOnScreen(labels.Wanted, mine, cam));
        Follow(superSoldierPlate, mSuperSoldierText);
        Follow(poisonTimePlate, PoisonCircleTimeText);
        Follow(truceTimePlate, TruceTimeText);
        ThinTitles(n);
    }

    private UiNode[] titles = new UiNode[32];
    private HeadLabelLayout.Box[] titleBoxes = new HeadLabelLayout.Box[32];
    private bool[] titleKept = new bool[32];

    /// <summary>Big soldiers that stand in a file would pile their titles into one unreadable stack: a title that
    /// lies over a legion's label, or over a title nearer the camera (lower on the screen), fades out until it stands
    /// clear again. <paramref name="labels"/> is how many legions' labels this frame settled.</summary>
    private void ThinTitles(int labels)
    {
        var layerTitles = TitlesOnLayer(UpRoot!);
        int n = 0;
        for (int i = 0; i < layerTitles.Count; i++)
        {
            var t = layerTitles[i];
            if (!t.Visible) continue;
            if (n == titles.Length)
            {
                Array.Resize(ref titles, n * 2);
                Array.Resize(ref titleBoxes, n * 2);
                Array.Resize(ref titleKept, n * 2);
            }
            // Nearest first: the one lowest on the screen.
            var j = n++;
            for (; j > 0 && titles[j - 1].Y < t.Y; j--) titles[j] = titles[j - 1];
            titles[j] = t;
        }
        for (int i = 0; i < n; i++)
        {
            var t = titles[i];
            var tag = (t as UiComponent)?.GetChild("bg") ?? t;
            var box = new HeadLabelLayout.Box(t.X + (tag == t ? 0 : tag.X), t.Y + (tag == t ? 0 : tag.Y), tag.Width, tag.Height);
            var clear = true;
            for (int k = 0; k < labels && clear; k++)
                clear = !(headPlaced[k].Shown && headLabels[k].Wanted.Moved(headPlaced[k].Shift).Overlaps(box));
            for (int k = 0; k < i && clear; k++) clear = !(titleKept[k] && titleBoxes[k].Overlaps(box));
            titleBoxes[i] = box;
            titleKept[i] = clear;
            t.Alpha = Math.Clamp(t.Alpha + (clear ? TitleFade : -TitleFade), 0f, 1f);
        }
        Array.Clear(titles, 0, n);
    }

    private const float TitleFade = 0.2f;

    private readonly List<UiNode> layerTitleList = new();
    private UiComponent? layerTitlesOf;
    private int layerTitlesVersion;

    /// <summary>The titles among the layer's children, in the layer's order, shown or not. Most of the layer's
    /// children are a crowd's pooled bars: the titles are picked out again only when the children change.</summary>
    private List<UiNode> TitlesOnLayer(UiComponent layer)
    {
        if (layer == layerTitlesOf && layer.ChildrenVersion == layerTitlesVersion) return layerTitleList;
        layerTitleList.Clear();
        var kids = layer.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is UiComponent { ComponentName: HPlayerHeadUI.TitleComponent } t) layerTitleList.Add(t);
        layerTitlesOf = layer;
        layerTitlesVersion = layer.ChildrenVersion;
        return layerTitleList;
    }

    /// <summary>The name of the plate a countdown text sits on.</summary>
    public static string PlateOf(string text) => text + "Plate";

    private UiNode? superSoldierPlate, poisonTimePlate, truceTimePlate;

    /// <summary>A countdown's plate shows exactly while its text does, however the text was shown or hidden.</summary>
    private static void Follow(UiNode? plate, UiText? text)
    {
        if (plate == null || text == null) return;
        plate.Visible = text.Visible;
        plate.Alpha = text.Alpha;
    }

    /// <summary>What of the player's legion a banner must leave free: its labels, and everything under them down to
    /// the near rim of its camp circle, where its hero and soldiers stand.</summary>
    private HeadLabelLayout.Box LegionOnScreen(HeadLabelLayout.Box labels, BattleLegion legion, Phalanx.Host.Presentation.Camera cam)
    {
        var look = cam.Transform.Forward;
        var toward = new Vector3(look.X, 0, look.Z);
        toward = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) : Vector3.UnitZ;
        var radius = (legion.ArmyHeadUI?.mCircle?.Width ?? 0f) * UIManager.UIScale * 0.5f;
        var rim = WordPosToScreenPos(legion.Transform.Position - toward * radius);
        return rim.Y > labels.Bottom ? labels.With(new HeadLabelLayout.Box(labels.X, rim.Y, labels.W, 0f)) : labels;
    }

    private void Grow()
    {
        var size = headLabels.Length * 2;
        Array.Resize(ref headLabels, size);
        Array.Resize(ref headPlaced, size);
        Array.Resize(ref headOrder, size);
        Array.Resize(ref headOwners, size);
    }

    /// <summary>The band the banners may move in: under the counters, the kill feed and the elite soldiers' countdown,
    /// over the skill buttons.</summary>
    public const float BannerCeiling = 390f, BannerFloor = 1040f;

    private UiNode? readyBanner, goBanner;
    private float readyTop = float.NaN, goTop = float.NaN;

    /// <summary>Keeps the ready and go banners off the player's legion and its labels, which stand at the middle of
    /// the screen where the banners are shown.</summary>
    private void KeepBannersOff(HeadLabelLayout.Box mine)
    {
        readyBanner ??= view?.GetChild("Ready");
        goBanner ??= view?.GetChild("Go");
        Keep(readyBanner, ref readyTop, mine);
        Keep(goBanner, ref goTop, mine);
    }

    private static void Keep(UiNode? banner, ref float home, HeadLabelLayout.Box mine)
    {
        if (banner == null || !banner.VisibleInTree) return;
        // The package's place is the banner's own; the box is measured from there each time, pivot and all.
        if (float.IsNaN(home)) home = banner.Y;
        var offset = banner.Height * banner.PivotY * (banner.PivotAsAnchor ? 1f : 0f);
        var top = HeadLabelLayout.BannerTop(home - offset, banner.Height, mine, BannerCeiling, BannerFloor);
        banner.Y = top + offset;
    }
}
