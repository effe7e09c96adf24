using System.Globalization;
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;

namespace Phalanx.Game.DevTools;

/// <summary>
/// The test battle scene: a battle started straight away, without the lobby or the shell's start-up, with test
/// heroes that deal no damage and hardly die, skill buttons for the player's hero and the HUD's joystick.
/// It plays on a scratch account and an in-memory store, so it never touches a player's save.
/// </summary>
public static class TestBattleScene
{
    public const string SceneName = "TestBattle";

    public static void Register() => DeveloperScenes.Register(SceneName, host => Open(host));

    public static TestManager Open(SceneHost host)
    {
        PersistenceHelper.Store = new MemoryPreferenceStore();
        var tav = TavManager.GetSingleton();
        if (tav.CharacterTable == null && !tav.Initialize("TavConfig")) throw new InvalidOperationException("the tables did not load");
        var account = new Account { Name = "Tester", FightHeroID = 101 };
        account.HeroAttrList.Data[101] = new HeroAttr { ID = 101, Level = 1 };
        Player.Inst.PlayerData = account;
        KeyInput.Attach(host);

        var bm = host.CreateObject("BattleManager").AddComponent<BattleManager>();
        // The scene's battle runs from the start: there is no opening to wait for.
        bm.mIsReady = true;
        bm.mIsPause = false;
        // Framed as the ordinary maps frame their battles: looking down at 55 degrees, turned 45, through 50 degrees.
        var cam = host.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = new Vector3(55f, 45f, 0f);
        bm.MainCamera = cam.AddComponent<Camera>();
        bm.MainCamera.FieldOfView = 50f;
        bm.MainCamera.NearClipPlane = 0.3f;
        bm.MainCamera.FarClipPlane = 300f;
        host.CreateObject("SoldierRefresh");

        var field = host.CreateObject("TestBattleField").AddComponent<TestBattleField>();
        field.Centre = bm.BattleCenter;
        field.datas.Add(new TestData { configID = 101, eType = EUnitType.PLAYER, skillIDs = { 111, 121 } });
        field.datas.Add(new TestData { configID = 102 });
        field.datas.Add(new TestData { configID = 103 });
        field.datas.Add(new TestData { configID = 104 });

        var buttons = new UiComponent { Name = "SkillButtons", Opaque = false };
        buttons.SetPosition(20, 1320);
        buttons.SetSize(680, 90);
        for (int i = 0; i < 4; i++)
        {
            var b = new UiButton { Name = "Skill" + i.ToString(CultureInfo.InvariantCulture) };
            b.SetPosition(i * 170, 0);
            b.SetSize(160, 90);
            var label = b.AddChild(new UiText { Name = "title", FontSize = 20, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
            label.SetPosition(66, 0);
            label.SetSize(92, 90);
            // The label stays the first child; a see-through back over it keeps it readable.
            b.AddChildAt(new UiGraph { Name = "bg", FillColor = new UiColor(60, 120, 200, 40), LineColor = new UiColor(120, 180, 255), LineSize = 3, Touchable = false }, 1).SetSize(160, 90);
            var icon = b.AddChild(new UiLoader { Name = "icon", Fill = LoaderFill.Scale, Touchable = false });
            icon.SetPosition(8, 17);
            icon.SetSize(56, 56);
            buttons.AddChild(b);
        }
        UiRoot.Inst.AddChild(buttons);

        var manager = host.CreateObject("TestManager").AddComponent<TestManager>();
        manager.mTestFiled = field;
        manager.mSkillBttonRoot = buttons;
        manager.buffObj = MapScenes.MakeCommon("Common/MapAirdrops", host)?.GetComponent<BuffObjMgr>();
        host.CreateObject("TestSkill").AddComponent<TestSkill>();
        host.CreateObject("TestMemoryPool").AddComponent<TestMemoryPool>().EmitterPrefab = "Mech_Turret";
        return manager;
    }
}
