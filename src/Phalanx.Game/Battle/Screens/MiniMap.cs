/*
 * Keeps the HUD's round map in step with the battle by turning world positions into offsets from
 * the disc's centre, where the player's legion stands. The constructor prepares one label per team
 * colour; ShowMiniMap then takes the current battle's legions, turns the map and hooks OnUpdate
 * and the big soldier events. OnUpdate places labels, rank marks, soldier marks and the zone, with
 * LegionPlace choosing the ranks and PowerTextCache sparing needless formatting. CloseMiniMap
 * undoes the hooks, except during the battle tutorial. Marks of big soldiers move between a
 * dictionary of shown ones and a list of parked ones for reuse.
 */
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// The round battle map on the HUD, centred on the player's legion and turned with the battle camera: a power
/// label per legion in reach, marks for the three best ranks and for big soldiers, and the safe zone.
/// </summary>
public sealed class MiniMap
{
    /// <summary>
    /// Indexed by team number minus one, as are mBgs and powerTexts; all three are as long as the
    /// list of team colours.
    /// </summary>
    public UiLabel[] mPowerLables;
    public UiImage?[] mBgs;
    public int mMaxTeam;
    public UiComponent mRoot;
    public List<BattleLegion>? mBattleLegions;
    public BattleLegion? mPalyer;
    /// <summary>
    /// The world distance that falls on the disc's rim; mUIMaxReduis is the same distance in UI
    /// units, and their ratio is the map's scale.
    /// </summary>
    public float mMaxWordMapReduis;
    public float mUIMaxReduis;
    public UiGraph? mPoisonImag;
    /// <summary>
    /// Taken once in ShowMiniMap, while the zone's radius is read anew on each update.
    /// </summary>
    public Vector3 mPoisonPos;
    public UiGraph? mBg;
    public UiComponent mMini;
    /// <summary>
    /// Holds only the marks now on the map; a parked mark has no entry.
    /// </summary>
    public Dictionary<BattleActor, UiComponent> mBigSoldierLable;
    public UiImage?[] mRankImg;
    private readonly PowerTextCache[] powerTexts;

    /// <summary>
    /// True while OnUpdate is hooked, so that repeated ShowMiniMap calls don't hook it twice.
    /// </summary>
    private bool updating;

    /// <summary>
    /// Also false while no player data is loaded, which keeps the map off until then.
    /// </summary>
    private static bool Guide(int id) => Player.Inst.PlayerData != null && Player.Inst.IsGuideEnd(id);

    public MiniMap(UiComponent gObject)
    {
        mMaxTeam = 12;
        mBigSoldierLable = new Dictionary<BattleActor, UiComponent>();
        mRankImg = new UiImage?[3];
        mRoot = gObject;
        mMini = gObject.GetChild<UiComponent>("Mini") ?? gObject.AddChild(new UiComponent { Name = "Mini", Opaque = false });
        var colors = CommonData.Instance.TeamColors;
        int n = colors.Length;
        mMaxTeam = n;
        mPowerLables = new UiLabel[n];
        powerTexts = new PowerTextCache[n];
        mBgs = new UiImage?[n];
        for (int i = 0; i < n; i++)
        {
            var label = (UiLabel)UIManager.LoadPanel("ArmyPower");
            mMini.AddChild(label);
            label.Visible = false;
            mPowerLables[i] = label;
            mBgs[i] = label.GetChild<UiImage>("Bg");
            if (mBgs[i] is { } bg) bg.Color = ToUi(colors[i]);
        }
        mMaxWordMapReduis = CommonData.Instance.MapAera * CommonData.Instance.MiniMapViewAera;
        mBg = mMini.GetChild<UiGraph>("Mask");
        // Without a Mask the radius is 0, and every point falls on the centre.
        mUIMaxReduis = (mBg?.Width ?? 0) * 0.5f;
        mPoisonImag = mMini.GetChild<UiGraph>("Poison");
        for (int k = 1; k <= 3; k++)
        {
            var mark = mMini.GetChild<UiImage>("Rank" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (mark != null)
            {
                // The marks came with the panel, ahead of the labels made above. Adding them again
                // puts them after the labels, so a rank is not covered by a number.
                mMini.AddChild(mark);
                mark.Visible = false;
            }
            mRankImg[k - 1] = mark;
        }
    }

    public static UiColor ToUi(Vector4 c)
    {
        // Clamping comes before the cast, as a channel outside 0 to 1 would not fit a byte: 0.5
        // gives 128 and 1.2 gives 255.
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new UiColor(B(c.X), B(c.Y), B(c.Z), B(c.W));
    }

    /// <summary>The map position of a world point: the player's legion at the centre, world z upwards.</summary>
    public Vector2 GetXY(Vector3 aEnemyPos)
    {
        if (mPalyer == null || !mPalyer.Exists) return Vector2.Zero;
        var pp = mPalyer.Transform.Position;
        var p = new Vector2(pp.X, pp.Z);
        var q = new Vector2(aEnemyPos.X, aEnemyPos.Z);
        var d = Vector2.Distance(p, q);
        // Normalizing a zero vector would give NaN, and a radius of 0 would divide by zero; both
        // cases answer with the centre.
        if (d < 1e-6f || mMaxWordMapReduis <= 0) return Vector2.Zero;
        var v = Vector2.Normalize(q - p) * (d / mMaxWordMapReduis * mUIMaxReduis);
        // UI y grows downwards, hence the sign. With a world radius of 60 and a UI radius of 120,
        // a point 15 east and 20 north is 25 away and lands at (30, -40). Points beyond the radius
        // are not pulled in.
        return new Vector2(v.X, -v.Y);
    }

    /// <summary>
    /// Where a label stands so that all of it lies on the disc: a legion near the rim of the view keeps its number
    /// readable, moved in toward the player along its own direction, instead of being cut by the disc's edge.
    /// </summary>
    public Vector2 OnTheDisc(Vector2 xy, UiNode label)
    {
        // Half the diagonal is the room a label needs at any rotation. For 56 by 24 that is about
        // 30.5, so on a disc of radius 120 its centre stays within about 89.5.
        var room = MathF.Max(0f, mUIMaxReduis - new Vector2(label.Width, label.Height).Length() * 0.5f);
        var length = xy.Length();
        return length > room ? xy * (room / length) : xy;
    }

    private void ClearBigSoldiers()
    {
        foreach (var mark in mBigSoldierLable.Values)
        {
            mMini.RemoveChild(mark);
            mark.Dispose();
        }
        // marksBuilt counts shown and parked marks together. Only the shown ones are disposed
        // here, so only they are taken off.
        marksBuilt -= mBigSoldierLable.Count;
        mBigSoldierLable.Clear();
    }

    public void ShowMiniMap()
    {
        // Until both guide steps have ended nothing is hooked, and the map is not updated.
        if (!Guide(1071) || !Guide(1331)) return;
        mMaxTeam = !Guide(1521) ? 5 : !Guide(4021) ? 9 : CommonData.Instance.TeamColors.Length;
        ClearBigSoldiers();
        var bm = BattleManager.GetSingleton();
        mBattleLegions = bm?.GetLegionList();
        mPalyer = bm?.GetPlayerLegion();
        if (PoisonCircle.Instance is { } pc) mPoisonPos = pc.Transform.Position;
        for (int i = mMaxTeam; i < mPowerLables.Length; i++) mPowerLables[i].Visible = false;
        var yaw = bm?.MainCamera?.Transform.EulerAngles.Y ?? 0f;
        foreach (var l in mPowerLables) l.Rotation = yaw;
        foreach (var r in mRankImg) if (r != null) r.Rotation = yaw;
        // The map turns against the camera and the labels turn with it, so the two cancel out: at
        // a yaw of 30 the map stands at -30 and a label at 30 within it, upright on screen.
        mMini.Rotation = -yaw;
        // Removing the handlers first keeps a second ShowMiniMap without a close from registering
        // them twice.
        GameEvents.AddBigSoldier.Unlisten(AddBigSoldier);
        GameEvents.EatBigSoldier.Unlisten(RemoveBigSoldier);
        GameEvents.AddBigSoldier.Listen(AddBigSoldier);
        GameEvents.EatBigSoldier.Listen(RemoveBigSoldier);
        if (Phalanx.Host.Scene.SceneHost.HasCurrent && !updating)
        {
            UIManager.Inst.UpdateAction += OnUpdate;
            updating = true;
        }
    }

    public void OnUpdate()
    {
        // All ranks are hidden first, and the loop shows those still held, so a mark whose legion
        // died or left the view disappears.
        foreach (var r in mRankImg) if (r != null) r.Visible = false;
        if (mBattleLegions != null)
        {
            for (int a = 0; a < mBattleLegions.Count; a++)
            {
                var legion = mBattleLegions[a];
                // Teams count from 1; a team without a label of its own is skipped.
                int idx = legion.Team - 1;
                if (idx < 0 || idx >= mPowerLables.Length) continue;
                var label = mPowerLables[idx];
                if (legion.Exists && legion.IsAlive() && mPalyer != null)
                {
                    label.Visible = true;
                    var lp = legion.Transform.Position;
                    if (SceneTools.DistanceXZ(mPalyer.Transform.Position, lp) > mMaxWordMapReduis)
                    {
                        label.Visible = false;
                        continue;
                    }
                    var xy = OnTheDisc(GetXY(lp), label);
                    label.Position = xy;
                    // Runs before formatting, so a new string is made only when the shown text
                    // would differ.
                    if (powerTexts[idx].Changes(legion.UIData.Fight)) label.Title = LogicTool.FormatNumber(legion.UIData.Fight);
                    if (LegionPlace.Of(mBattleLegions, legion) is var place && place < LegionPlace.None && mRankImg[place] is { } mark)
                    {
                        mark.Visible = true;
                        mark.Position = xy;
                    }
                }
                else if (label.Visible && label.GetTransition("t0") is { Playing: false } fade) fade.Play(1);
            }
        }
        foreach (var (actor, mark) in mBigSoldierLable)
            if (actor.Exists) mark.Position = GetXY(actor.Transform.Position);
        if (mPoisonImag != null && mMaxWordMapReduis > 0)
        {
            var r = PoisonCircle.Instance?.PoisonRadius ?? 0f;
            // The zone's share of the view times the UI radius, doubled because a size is a
            // diameter: radius 30 in a view of 60 on a 120 disc gives 120. Without a zone the size
            // is 0.
            var size = mUIMaxReduis * (r / mMaxWordMapReduis) * 2f;
            mPoisonImag.SetSize(size, size);
            mPoisonImag.Position = GetXY(mPoisonPos);
        }
    }

    // Marks of big soldiers that left the map, hidden, for the next wave: big soldiers come every few seconds.
    private readonly List<UiComponent> parkedMarks = new();
    private int marksBuilt;

    public void AddBigSoldier(object? aActor)
    {
        // Heard from the big soldiers' refresher in the battle's update: the mark is the UI's cost.
        var phase = Phalanx.Host.Diagnostics.FrameProfiler.Enter(Phalanx.Host.Diagnostics.FrameProfiler.Phase.Ui);
        Mark(aActor);
        Phalanx.Host.Diagnostics.FrameProfiler.Leave(phase);
    }

    private void Mark(object? aActor)
    {
        // A second mark for the same actor would replace the first in the dictionary and leave it
        // stranded on the map, so a repeated event is ignored.
        if (aActor is not BattleActor actor || mBigSoldierLable.ContainsKey(actor)) return;
        UiComponent mark;
        if (parkedMarks.Count > 0)
        {
            mark = parkedMarks[^1];
            parkedMarks.RemoveAt(parkedMarks.Count - 1);
            mark.Visible = true;
        }
        else
        {
            mark = UIManager.LoadPanel("Img_BigSoldierMini");
            mMini.AddChild(mark);
            // Parked again when its soldier leaves, heard in the battle's update: the list has room for every mark.
            parkedMarks.EnsureCapacity(++marksBuilt);
        }
        mark.Position = GetXY(actor.Transform.Position);
        mBigSoldierLable[actor] = mark;
    }

    public void RemoveBigSoldier(object? aActor)
    {
        if (aActor is not BattleActor actor || !mBigSoldierLable.Remove(actor, out var mark)) return;
        // The mark is hidden but stays a child of the map, so reusing it takes only showing and
        // moving it.
        mark.Visible = false;
        parkedMarks.Add(mark);
    }

    public void CloseMiniMap()
    {
        ClearBigSoldiers();
        // In the battle tutorial only the soldier marks are cleared; the update hook, the
        // listeners and the player's legion stay.
        if (TutorialManager.GetSingleton().IsInBattleTutorial) return;
        if (Phalanx.Host.Scene.SceneHost.HasCurrent && updating) UIManager.Inst.UpdateAction -= OnUpdate;
        updating = false;
        mPalyer = null;
        GameEvents.AddBigSoldier.Unlisten(AddBigSoldier);
        GameEvents.EatBigSoldier.Unlisten(RemoveBigSoldier);
    }
}
