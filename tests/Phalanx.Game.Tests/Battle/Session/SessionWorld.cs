using Phalanx.Host.Ui;
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Randomness;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>What battles load once and keep for the process, forgotten so that the next battle loads afresh.</summary>
internal static class BattleCaches
{
    public static void Forget()
    {
        ResourceStore.Reset();
        CommonData.SetInstance(null);
        TemplateLibrary.Current = new TemplateLibrary();
        BattleManager.ForgetTemplates();
        MapScenes.Forget();
    }
}

/// <summary>
/// The shipped game's battle, headless: real tables, tuning, templates and maps, a player who has finished the
/// early guided battles and owns the starting hero and every soldier kind, and a frame loop that calls the
/// battle tick the way the main tick does.
/// </summary>
internal sealed class SessionWorld : IDisposable
{
    public readonly HeadlessHost Headless;
    public readonly BattleManager Manager;
    public readonly List<string> Events = new();

    public SessionWorld(int seed, Action<Account>? account = null)
    {
        Phalanx.Game.DevTools.MeasuredPlay.ResetForBattle(seed);

        var a = new Account { Name = "Tester", FightHeroID = 101, CurStage = 0 };
        a.HeroAttrList.Data[101] = new HeroAttr { ID = 101, Level = 1 };
        foreach (var id in new[] { 201, 202, 203, 204, 205 }) a.SoldierAttrList.Data[id] = new SoldierAttr { ID = id, Level = 1 };
        // The guided first battles are behind this player: ordinary battles, a random spawn point.
        a.GuideList.Data.AddRange(new[] { 1000, 1521, 4021 });
        account?.Invoke(a);
        Player.Inst.PlayerData = a;

        Headless = new HeadlessHost();
        Host.FrameStarted += () => CommonDefine.DeltaTime = Host.Clock.DeltaTime * CommonDefine.TimeScale;
        var bmObj = Host.CreateObject("BattleManager");
        Host.DontDestroyOnLoad(bmObj);
        Manager = bmObj.AddComponent<BattleManager>();
        foreach (var e in new[] { GameEvents.SceneReady, GameEvents.SceneGo, GameEvents.LeftArmyNum })
            e.Listen(() => Events.Add(e.Name));
    }

    public SceneHost Host => Headless.Host;

    /// <summary>One frame as the main tick runs it: the host, the screens' per-frame hook, the battle tick.</summary>
    public void Frame()
    {
        Headless.StepFrames(1);
        if (UIManager.IsOnDestroy()) UIManager.Inst.OnUpdate();
        Manager.OnUpdate();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public bool Until(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    // Nothing outlives the test: what the world set up belongs to its run.
    public void Dispose() { }
}

/// <summary>A scripted thumb on the joystick: a fixed tour of directions, turning back toward the safe circle near its rim.</summary>
internal sealed class JoystickScript
{
    private static readonly Vector2[] Tour = { new(0, 1), new(1, 0), new(0, -1), new(-1, 0), new(0.7f, 0.7f), new(-0.7f, 0.7f) };
    private int frame;

    public void Step(BattleManager bm)
    {
        var act = JoystickPanel.JoysticAction;
        var legion = bm.GetPlayerLegion();
        if (act == null || legion == null || !legion.IsAlive()) return;
        frame++;
        if (frame == 1) act(JoysticState.Begin, Vector2.Zero);
        var dir = Tour[(frame / 60) % Tour.Length];
        var circle = PoisonCircle.Instance;
        if (circle != null)
        {
            var away = legion.Transform.Position - circle.Transform.Position;
            away.Y = 0f;
            if (away.Length() > circle.PoisonRadius * 0.6f)
            {
                // The stick direction that heads the legion for the centre under this map's camera.
                dir = ScreenTurn.ToScreen(bm.MainCamera, -Vector3.Normalize(away));
            }
        }
        act(JoysticState.Move, dir);
    }
}
