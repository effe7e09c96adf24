using System.Globalization;
using System.Numerics;
using Phalanx.Game.App;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Host.DevGui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools;

/// <summary>
/// The hidden cheat menu: inert unless the build switches allow it; a sequence of taps on screen-corner cells opens
/// it. Its buttons finish guides, grant currencies and fragments, choose the map of the next battles, open the
/// developer console, switch the AI's debug display and win the running battle.
/// </summary>
public sealed class CommondUI : Component
{
    public const string SkipGuideLabel = "跳过引导";
    public const int CodeTopLeft = 0;
    public const int CodeTopRight = 1;
    public const int CodeBottomRight = 2;

    public int mScreenX;
    public int mScreenY;
    public int GridRow = 6;
    public int GridVolom = 10;
    /// <summary>The unlock code, six corner codes. Never shown or logged.</summary>
    public int[] SC = [CodeTopLeft, CodeTopRight, CodeBottomRight, CodeBottomRight, CodeTopRight, CodeTopLeft];
    public int touchID;
    public bool isRecording;
    public int mSubIDX = -1;
    public GuiStyle fontStyle = new();
    public GuiStyle scrollViewStyle = new();
    public Vector2 sc1;
    public bool mReadyOpen;
    public bool mOpen;
    public float mTimer;
    public float mFixTimer = 5f;
    public int CurIDX;

    private sealed class Picks
    {
        public string MapName = "";
        public bool AIDebug;
    }

    private static readonly Phalanx.Host.Scene.HostState<Picks> picks = new();

    /// <summary>A map picked in the menu; empty unless set there. Only names the map registry knows load.</summary>
    public static string MapName { get => picks.Value.MapName; set => picks.Value.MapName = value; }

    /// <summary>Lets the legion AI draw its debug marks.</summary>
    public static bool AIDebug { get => picks.Value.AIDebug; set => picks.Value.AIDebug = value; }

    /// <summary>The build switches allow the menu (shut while they are unread).</summary>
    public static bool MenuAllowed => Main.IsOnDestroy() && Main.Inst.CommondOpen;

    protected override void OnStart()
    {
        mScreenX = (int)MathF.Floor(Host.Gui.ScreenWidth / 6f);
        mScreenY = (int)MathF.Floor(Host.Gui.ScreenHeight / 10f);
        fontStyle = new GuiStyle
        {
            FontSize = 25,
            Bold = true,
            Italic = true,
            Align = GuiAlign.MiddleCenter,
            TextColor = Color.Green,
            Background = new Color(0.5f, 0.5f, 0.5f, 1f),
            HoverBackground = new Color(0.58f, 0.58f, 0.58f, 1f),
            ActiveBackground = new Color(0.4f, 0.4f, 0.4f, 1f),
        };
        scrollViewStyle = new GuiStyle { FixedWidth = 45 };
    }

    protected override void Tick()
    {
        if (!MenuAllowed) return;
        if (mOpen) return;
        // The tap window is real time: a paused game does not keep a half-entered code alive.
        mTimer += Host.Clock.UnscaledDeltaTime;
        if (TouchInput.touchCount == 0) return;
        var touch = TouchInput.GetTouch(0);
        if (touch.phase == TouchPhase.Began) touchID = touch.fingerId;
        if (touch.phase == TouchPhase.Ended && touch.fingerId == touchID)
        {
            HostLog.Info("=====> Touch ID : " + touch.fingerId.ToString(CultureInfo.InvariantCulture));
            if (mTimer < mFixTimer)
            {
                if (OnClickScreenPos(touch.position))
                {
                    mReadyOpen = true;
                    mTimer = 0;
                    if (CurIDX >= SC.Length) mOpen = true;
                }
                else ResetState();
            }
        }
        // A touch after a quiet spell starts the code anew. Without progress too: the timer never stops, and a first
        // tap judged only within five seconds of the scene's start would keep the menu shut for good.
        if (!mOpen && mTimer >= mFixTimer) ResetState();
    }

    /// <summary>Judges a tap (bottom-left pixels) against the next code entry; a right one moves the code on.</summary>
    public bool OnClickScreenPos(Vector2 position)
    {
        if (CurIDX < 0 || CurIDX >= SC.Length || mScreenX <= 0 || mScreenY <= 0) return false;
        int column = (int)MathF.Truncate(position.X) / mScreenX;
        int row = (int)MathF.Truncate(position.Y) / mScreenY;
        var (wantColumn, wantRow) = SC[CurIDX] switch
        {
            CodeTopLeft => (0, GridVolom - 1),
            CodeTopRight => (GridRow - 1, GridVolom - 1),
            CodeBottomRight => (GridRow - 1, 0),
            _ => (-1, -1),
        };
        if (column != wantColumn || row != wantRow) return false;
        CurIDX++;
        return true;
    }

    public void ResetState()
    {
        mTimer = 0;
        CurIDX = 0;
        mReadyOpen = false;
    }

    private void CloseMenu()
    {
        ResetState();
        mOpen = false;
    }

    protected override void OnDrawMenu()
    {
        if (!MenuAllowed) return;
        var gui = Host.Gui;
        int screenH = (int)gui.ScreenHeight;
        float bw = mScreenX * 1.5f;
        int bh = mScreenY / 2;

        if (CMD_MobileConsole.IsOpen && gui.Button(new GuiRect(20, screenH - 2 * bh, bw, bh), "CMDClose", fontStyle))
            CMD_MobileConsole.IsOpen = false;
        if (!mOpen) return;

        float y0 = screenH / 2 - 5 * bh;
        float Y(int i) => y0 + i * (bh + 10);
        var buttons = new (string Label, Action Act)[]
        {
            (SkipGuideLabel, () => OpenList(6, Y(0), bw)),
            ("Add Gold and Crystal", () => { Player.Inst.AddCoin(100000); Player.Inst.AddDiamonds(100000); }),
            ("Add Hero Frag", () => OpenList(1, Y(2), bw)),
            ("Add Skill Frag", () => OpenList(2, Y(3), bw)),
            ("Add Equip Frag", () => OpenList(3, Y(4), bw)),
            ("Add Solider Frag", () => OpenList(4, Y(5), bw)),
            ("SelectMap", () => OpenList(5, Y(6), bw)),
            ("CMD", () => { CMD_MobileConsole.IsOpen = true; CloseMenu(); }),
            ("AI_DEBUG", () => { AIDebug = !AIDebug; CloseMenu(); }),
            ("WIN_GAME", () => { CloseMenu(); WinGame(); }),
            ("Close", CloseMenu),
        };
        Action? pressed = null;
        for (int i = 0; i < buttons.Length; i++)
            if (gui.Button(new GuiRect(20, Y(i), bw, bh), buttons[i].Label, fontStyle)) pressed = buttons[i].Act;

        if (mOpen && mSubIDX > 0 && ListButtonIndex(mSubIDX) is int at) DrawList(gui, mSubIDX, Y(at), bw, bh, screenH);
        // Acting after the pass keeps the menu drawn whole in the pass a button was pressed in.
        pressed?.Invoke();
    }

    private static int? ListButtonIndex(int list) => list switch
    {
        6 => 0,
        1 => 2,
        2 => 3,
        3 => 4,
        4 => 5,
        5 => 6,
        _ => null,
    };

    private void OpenList(int list, float y, float bw)
    {
        mSubIDX = list;
        // Lists open at their top; the area's own position is where the list sits, not where it scrolls to.
        sc1 = Vector2.Zero;
    }

    private void DrawList(Gui gui, int list, float y, float bw, int bh, int screenH)
    {
        var entries = ListEntries(list);
        Action? picked = null;
        gui.BeginArea(new GuiRect(bw + 40, y, bw + 20, screenH - y));
        sc1 = gui.BeginScrollView(new GuiRect(0, 0, bw + 20, screenH - y), sc1);
        foreach (var (label, act) in entries)
        {
            if (gui.LayoutButton(label, bw, bh, fontStyle)) picked = act;
            gui.Space(10);
        }
        gui.Space(30);
        gui.EndScrollView();
        gui.EndArea();
        if (list != 5 && gui.Button(new GuiRect(2 * bw + 80, y, bw, bh), "Close", fontStyle)) mSubIDX = -1;
        picked?.Invoke();
    }

    /// <summary>The buttons of a list, in the table's file order.</summary>
    public List<(string Label, Action Act)> ListEntries(int list)
    {
        var tav = TavManager.GetSingleton();
        var inv = CultureInfo.InvariantCulture;
        var entries = new List<(string, Action)>();
        switch (list)
        {
            case 6 when tav.GuideTable is { } guides:
                for (int i = 0; i < guides.mRows.Count; i++)
                {
                    var row = guides.mRows[i];
                    if (row.IsSave != 1) continue;
                    int position = i;
                    entries.Add((row.ID.ToString(inv), () => Player.Inst.EndGuidByRow(position)));
                }
                break;
            case 1 when tav.HeroUpTable is { } t:
                Fragments(t.RowNum, i => t.GetDataByRow(i)?.FragmentItem);
                break;
            case 2 when tav.SkillUpTable is { } t:
                Fragments(t.RowNum, i => t.GetDataByRow(i)?.FragmentItem);
                break;
            case 3 when tav.EquipmentTable is { } t:
                Fragments(t.RowNum, i => t.GetDataByRow(i)?.FrogmentItem);
                break;
            case 4 when tav.SoldierUpTable is { } t:
                Fragments(t.RowNum, i => t.GetDataByRow(i)?.FragmentItem);
                break;
            case 5 when tav.StageUpTable is { } t:
                for (int i = 0; i < t.RowNum; i++)
                {
                    if (t.GetDataByRow(i) is not { MapNum: >= 1 } r) continue;
                    for (int n = 1; n <= r.MapNum; n++)
                    {
                        var name = string.Format(inv, "Map{0}_{1}", r.Map, n);
                        entries.Add((name, () => { MapName = name; mSubIDX = -1; CloseMenu(); }));
                    }
                }
                break;
        }
        return entries;

        // One button a table row, each giving ten of that row's fragments.
        void Fragments(int rows, Func<int, int?> fragmentAt)
        {
            for (int i = 0; i < rows; i++)
                if (fragmentAt(i) is int item) entries.Add((item.ToString(inv), () => ItemMGR.Inst.AddItem(item, 10)));
        }
    }

    /// <summary>Ends the running battle as a win; with no battle under way there is nothing to win and nothing happens.</summary>
    private static void WinGame()
    {
        var battle = BattleManager.Instance;
        if (battle == null || !battle.mIsReady || battle.IsGameEnd())
        {
            HostLog.Info("WIN_GAME: no battle is running.");
            return;
        }
        battle.OnForceGameEnd(1, true);
    }
}
