/*
 * Fills the wait while a battle map loads with a staged arrival of computer opponents. ShowPanel
 * and ShowPanelTutorial set the opponent count and call LoaingBattleMap, which resets the state,
 * draws names and a map from the Rules random stream, starts the load and hooks OnUpdate to the
 * UI's update. OnUpdate then steps mState from 0 to 4: arrivals, page switch, countdown, wait for
 * the map, battle started. The load reports back through LoadBattleEnd, which sets only a flag, so
 * EnterBattle runs from the update once both the countdown and the load are over.
 */
using Phalanx.Game.Audio;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Battle;

/// <summary>
/// The screen between the fight tab and the battle: makes up the computer opponents, loads the map in the
/// background, shows them joining one by one and a countdown, then starts the battle.
/// </summary>
public sealed class Matching : BasePanel<Matching>
{
    /// <summary>
    /// Page 0 is the joining view and page 1 the countdown, in the order BuildView names them.
    /// </summary>
    public UiController? m_c1;
    public UiComponent? m_Crossing;
    public UiText? m_PlayerName, m_JoinText, m_Ready, m_SearchText, m_TipsTitle, m_Mark, m_Timer, m_TipsText, m_CurrentNum, m_MaxNum;
    public UiComponent? m_PlayerNum;
    public UiController? m_MapType;
    public UiText[] m_MapNames = Array.Empty<UiText>();

    /// <summary>
    /// Opponents that have arrived so far. The local player is not counted here, so the counters on
    /// screen add one.
    /// </summary>
    public int tReadyNum;
    public int tReadyMax = 11;
    /// <summary>
    /// The two bounds, each raised by 0.5 when drawn, give the seconds shared out over the whole
    /// joining phase, not the gap between two arrivals.
    /// </summary>
    public float tTimerFixMin = 3f;
    public float tTimerFixMax = 5f;
    public float tCurFixTimer;
    public float tClockFixTimer = 3f;
    /// <summary>
    /// Counts up to tCurFixTimer in state 0 and down from tClockFixTimer in state 2, so it must be
    /// set anew at each change between them.
    /// </summary>
    public float tTimer;
    public int mState;
    /// <summary>
    /// The order here is the order of arrival on screen; each entry carries its own Team, so
    /// shuffling does not change who belongs to which team.
    /// </summary>
    public List<UIPlayerData> sPlayer = new();
    /// <summary>The map whose load was started last.</summary>
    public string LoadingMap = "";
    private bool mapLoaded;

    public override void Inite()
    {
        var pkg = UiPackages.GetByName(UIManager.PackageName);
        if (pkg == null)
        {
            UIManager.Init();
            pkg = UiPackages.GetByName(UIManager.PackageName);
        }
        // Registered only when the package has no component of that name, so one already present
        // is used as it is and BuildView stays out of it.
        if (pkg != null && !pkg.HasComponent("Matching")) pkg.Register("Matching", BuildView);
        MMaskType = MaskType.Nor;
        base.Inite("Matching", true);
        // Must follow base.Inite, because it reads the children out of view.
        OnInit();
    }

    /// <summary>
    /// Finds the children by the names BuildView gives them, so a rename has to be made in both
    /// places. The code that uses these fields later checks most of them for null.
    /// </summary>
    public void OnInit()
    {
        var v = view!;
        m_c1 = v.GetController("c1");
        m_MapType = v.GetController("MapType");
        m_Crossing = v.GetChild<UiComponent>("Crossing");
        m_PlayerName = v.GetChild<UiText>("PlayerName");
        m_JoinText = v.GetChild<UiText>("JoinText");
        m_Ready = v.GetChild<UiText>("Ready");
        m_SearchText = v.GetChild<UiText>("SearchText");
        m_TipsTitle = v.GetChild<UiText>("TipsTitle");
        m_Mark = v.GetChild<UiText>("Mark");
        m_Timer = v.GetChild<UiText>("Timer");
        m_TipsText = v.GetChild<UiText>("TipsText");
        m_CurrentNum = v.GetChild<UiText>("CurrentNum");
        m_MaxNum = v.GetChild<UiText>("MaxNum");
        m_PlayerNum = v.GetChild<UiComponent>("PlayerNum");
        var stages = TavManager.GetSingleton().StageUpTable;
        var labels = new List<UiText>();
        if (stages != null)
            for (int i = 0; i < stages.RowNum; i++)
            {
                var row = stages.GetDataByRow(i);
                if (row == null) continue;
                var l = v.GetChild<UiText>("Map" + row.ID);
                // Stages without a row or a label are skipped, so an index into m_MapNames is not
                // a row number.
                if (l == null) continue;
                l.Text = UIManager.GetLanguage(row.MapName);
                labels.Add(l);
            }
        m_MapNames = labels.ToArray();
    }

    /// <summary>The screen's own captions: the search, the latest arrival, the countdown and the tip's heading.</summary>
    public const int SearchCaption = 119201, JoinCaption = 119202, ReadyCaption = 119203, TipsCaption = 119204;

    /// <summary>The package component "Matching": two pages (joining, countdown) and a map picture per stage.</summary>
    private static UiComponent BuildView()
    {
        const float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Box("bg", 0, 0, w, h, new UiColor(14, 18, 30, 255)));
        var stages = TavManager.GetSingleton().StageUpTable;
        var pages = new List<string>();
        var names = new List<UiText>();
        var pictures = new List<UiLoader>();
        c.AddChild(Back("frame", 520, 460)).SetPosition(w / 2 - 260, 230);
        var n = stages?.RowNum ?? 0;
        for (int i = 0; i < n; i++)
        {
            var row = stages!.GetDataByRow(i);
            if (row == null) continue;
            pages.Add("map" + row.ID);
            names.Add(c.AddChild(Text("Map" + row.ID, 60, 150, w - 120, 60, 40, color: new UiColor(250, 210, 80))));
            var picture = c.AddChild(Loader("MapPic" + row.ID, w / 2 - 240, 250, 480, 420));
            picture.Url = "UIRes/Map/" + row.Map_Bg;
            pictures.Add(picture);
        }
        // Without stage rows the controller still gets one page.
        if (pages.Count == 0) pages.Add("map");
        var steps = c.AddController("c1", "join", "countdown");
        // The names and pictures share one place; the map page shows only those of the map being loaded.
        var mapType = c.AddController("MapType", pages.ToArray());
        // Names, pictures and pages are filled together and skip the same empty rows, so one index
        // i fits all three.
        for (int i = 0; i < names.Count; i++) mapType.ShowOn(names[i], i).ShowOn(pictures[i], i);
        c.AddChild(new UiComponent { Name = "Crossing" }.Place(0, 300, w, 400));
        var search = c.AddChild(Text("SearchText", 60, 720, w - 120, 50, 30));
        search.Text = UIManager.GetLanguage(SearchCaption);
        var join = c.AddChild(Text("JoinText", 60, 780, w - 120, 50, 26, color: new UiColor(180, 186, 200)));
        join.Text = UIManager.GetLanguage(JoinCaption);
        var name = c.AddChild(Text("PlayerName", 60, 830, w - 120, 60, 36));
        var num = new UiComponent { Name = "PlayerNum" }.Place(0, 920, w, 60);
        c.AddChild(num);
        c.AddChild(Text("CurrentNum", w / 2 - 120, 920, 100, 60, 40, TextAlign.Right));
        c.AddChild(Text("Mark", w / 2 - 20, 920, 40, 60, 40)).Text = "/";
        c.AddChild(Text("MaxNum", w / 2 + 20, 920, 100, 60, 40, TextAlign.Left));
        var ready = c.AddChild(Text("Ready", 60, 1000, w - 120, 60, 36));
        ready.Text = UIManager.GetLanguage(ReadyCaption);
        var timer = c.AddChild(Text("Timer", w / 2 - 80, 1060, 160, 120, 90, color: new UiColor(250, 210, 80)));
        // While rivals join the screen says who came last; once all are in, only the count-down.
        steps.ShowOn(search, 0).ShowOn(join, 0).ShowOn(name, 0).ShowOn(ready, 1).ShowOn(timer, 1);
        // The tips, like the counters above, are tied to no page of c1 and so stay up through
        // joining and countdown.
        c.AddChild(Text("TipsTitle", 60, 1220, w - 120, 40, 26, color: new UiColor(250, 210, 80))).Text = UIManager.GetLanguage(TipsCaption);
        c.AddChild(Text("TipsText", 60, 1270, w - 120, 100, 26));
        return c;
    }

    public override void ShowPanel()
    {
        // Set again at each showing, since a tutorial may have left another count on this panel.
        tReadyMax = 11;
        base.ShowPanel();
        sPlayer.Clear();
        LoaingBattleMap(CommondUI.MapName);
    }

    public void ShowPanelTutorial(int aReadyMax, string aMap)
    {
        tReadyMax = aReadyMax;
        base.ShowPanel();
        sPlayer.Clear();
        LoaingBattleMap(aMap);
    }

    public void LoaingBattleMap(string? aMap)
    {
        var rng = RandomStreams.Rules;
        tReadyNum = 0;
        tTimer = 0f;
        mState = 0;
        // With 11 opponents the draw from 3.5 to 5.5 seconds is divided by 12, so one arrives
        // about every 0.29 to 0.46 seconds.
        tCurFixTimer = rng.Range(tTimerFixMin + 0.5f, tTimerFixMax + 0.5f) / (tReadyMax + 1);
        if (m_c1 != null) m_c1.SelectedIndex = 0;
        // "Just joined" waits for the first arrival's name.
        if (m_PlayerName != null) m_PlayerName.Text = "";
        if (m_JoinText != null) m_JoinText.Visible = false;
        if (m_CurrentNum != null) m_CurrentNum.Text = (tReadyNum + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_MaxNum != null) m_MaxNum.Text = (tReadyMax + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var tips = TavManager.GetSingleton().TipsTable;
        if (tips != null && tips.RowNum > 0 && m_TipsText != null)
            m_TipsText.Text = UIManager.GetLanguage(tips.GetDataByRow(rng.Range(0, tips.RowNum))?.NameID ?? 0);
        GetPlayersData();
        var ui = UIManager.Inst;
        // Removing the handler first keeps it hooked once when the screen is shown again; hooked
        // twice, the timers would run at double speed.
        ui.UpdateAction -= OnUpdate;
        ui.UpdateAction += OnUpdate;
        var stage = TavManager.GetSingleton().StageUpTable?.GetDataByID(Formula.CurStageLevelStage());
        // A stage with Map 2 and MapNum 3 gives Map2_1, Map2_2 or Map2_3; a MapNum of 0 counts as
        // 1. The draw is made even when aMap is then used instead.
        var generated = stage != null ? $"Map{stage.Map}_{rng.Range(1, Math.Max(1, stage.MapNum) + 1)}" : "Map1_1";
        // Pages follow the table's rows, so ID - 1 finds the right one only while the stage IDs
        // run 1, 2, 3 in row order.
        if (stage != null && m_MapType != null && stage.ID - 1 < m_MapType.PageCount) m_MapType.SelectedIndex = stage.ID - 1;
        LoadingMap = MapScenes.IsKnown(aMap) ? aMap! : generated;
        // Cleared before the load starts, so that a LoadBattleEnd raised during the LoadBattle
        // call is not wiped out.
        mapLoaded = false;
        BattleManager.GetSingleton()?.LoadBattle(LoadingMap, null, LoadBattleEnd);
        AudioMgr.PlayMusic("LOADING");
    }

    public void GetPlayersData()
    {
        sPlayer.Clear();
        var names = TavManager.GetSingleton().NameTable;
        var r = names?.RowNum ?? 0;
        // With no names the list stays empty; OnUpdate still counts the arrivals, only without
        // showing a name.
        if (r == 0) return;
        var rng = RandomStreams.Rules;
        var s = rng.Range(0, r);
        for (int i = 0; i < tReadyMax; i++)
        {
            var row = names!.GetDataByRow(s % r);
            sPlayer.Add(new UIPlayerData { Name = UIManager.GetLanguage(row?.NameID ?? 0), Team = i });
            // Steps through the table from a random row to spread the names: 240 rows give a step
            // of 10, so a start at 235 takes rows 235, 5, 15 and so on through the modulo above.
            s += r / 24;
        }
        var n = sPlayer.Count;
        // Swaps pairs at even odds, which mixes the order of arrival. Lists of none or one skip
        // the loops, and 11 entries take 100 draws from the Rules stream.
        for (int i = 0; i <= n - 2; i++)
            for (int j = 1; j <= n - 1; j++)
                if (rng.Value > 0.5f) (sPlayer[i], sPlayer[j]) = (sPlayer[j], sPlayer[i]);
    }

    public void OnUpdate()
    {
        var dt = SceneHost.Current.Clock.DeltaTime;
        switch (mState)
        {
            case 0:
                tTimer += dt;
                if (tTimer < tCurFixTimer) break;
                if (tReadyNum < sPlayer.Count)
                {
                    var p = sPlayer[tReadyNum];
                    if (m_JoinText != null) m_JoinText.Visible = true;
                    if (m_PlayerName != null)
                    {
                        m_PlayerName.Text = p.Name;
                        var colors = CommonData.Instance.TeamColors;
                        // Colour parts from 0 to 1 are scaled to bytes, 0.5 becoming 127. A team
                        // beyond the colour table keeps the colour the label had before.
                        if (p.Team >= 0 && p.Team < colors.Length)
                        {
                            var c = colors[p.Team];
                            m_PlayerName.Color = new UiColor((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
                        }
                    }
                }
                tReadyNum++;
                if (m_CurrentNum != null) m_CurrentNum.Text = (tReadyNum + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                tTimer = 0f;
                if (tReadyNum >= tReadyMax) mState = 1;
                break;
            case 1:
                if (m_c1 != null) m_c1.SelectedIndex = 1;
                tTimer = tClockFixTimer;
                mState = 2;
                break;
            case 2:
                tTimer -= dt;
                // Rounding up shows 3 until two seconds are left, then 2, then 1; reaching 0 ends
                // the countdown.
                var shown = (int)MathF.Ceiling(tTimer);
                if (m_Timer != null) m_Timer.Text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (shown <= 0) mState = 3;
                break;
            case 3:
                // The battle starts only once its map is in: the countdown holds here until then.
                if (!mapLoaded) break;
                // No case handles 4, so further updates do nothing and EnterBattle runs once per
                // showing.
                mState = 4;
                EnterBattle();
                break;
        }
    }

    public void EnterBattle()
    {
        AudioMgr.StopMusic(0.2f);
        // Hands over the list itself, which the next showing of this screen clears and refills.
        BattleManager.GetSingleton()?.BattleStart(sPlayer);
        ClosePanel();
    }

    /// <summary>
    /// Only notes that the map is in; starting the battle here could cut off the arrivals or the
    /// countdown when the load is quick.
    /// </summary>
    public void LoadBattleEnd() => mapLoaded = true;

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= OnUpdate;
    }
}
