using System.Globalization;
using System.Numerics;
using System.Text;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Templates;
using Phalanx.Host.Ui;

namespace Phalanx.Game.DevTools;

/// <summary>One hero of the test battle: its character, its skills, its kind and the unit placed for it.</summary>
public sealed class TestData
{
    public int configID;
    public List<int> skillIDs = new();
    public int teamID;
    public EUnitType eType = EUnitType.AI_HERO;
    public BattleActor? aHero;
}

/// <summary>Places the listed heroes with fixed test attributes and skills, and points the camera at the player's.</summary>
public sealed class TestBattleField : Component
{
    public List<TestData> datas = new();

    /// <summary>Where heroes without a placed unit stand, around the middle of the field.</summary>
    public Vector3 Centre;

    public void OnInit()
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var table = TavManager.GetSingleton().CharacterTable;
        for (int p = 0; p < datas.Count; p++)
        {
            var d = datas[p];
            if (d.aHero == null)
            {
                var row = table?.GetDataByID(d.configID);
                d.aHero = row == null ? null : bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
                if (d.aHero == null) continue;
                d.aHero.CharacterID = d.configID;
                var a = MathF.Tau * p / Math.Max(1, datas.Count);
                d.aHero.Transform.Position = p == 0 ? Centre : Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 6f;
            }
            // Team numbers follow the list order.
            d.aHero.Initialize(p + 1, d.eType, -1);
            d.aHero.InitializeBaseAttribut(InitHeroAttrByID(d.configID));
            foreach (var id in d.skillIDs) d.aHero.AddSkill(id);
            bm.AddHero(d.aHero);
        }
        var player = bm.GetPlayerActor();
        var cam = bm.MainCamera;
        if (cam == null || player == null) return;
        var follow = cam.SceneObject.GetComponent<CameraFollowXZ>() ?? cam.SceneObject.AddComponent<CameraFollowXZ>();
        follow.SetTarget(player.Transform);
        bm.cameraCtr = follow;
    }

    /// <summary>Test attributes: 100000 hit points, no attack damage, the rest from the character row.</summary>
    public static BattleAttribute InitHeroAttrByID(int iD)
    {
        var a = new BattleAttribute();
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(iD);
        a[EAttrType.HP_MAX] = 100000;
        a[EAttrType.HP] = 100000;
        a[EAttrType.ATK] = 0;
        a[EAttrType.RECURITSPEED] = 1;
        if (row == null) return a;
        a[EAttrType.HP_RECOVER_VALUE] = row.HPRecover;
        a[EAttrType.ATK_SPEED] = row.AtkFrequency;
        a[EAttrType.CRIT_DAMAGE] = row.CritDamage;
        a[EAttrType.CRIT_RATE] = row.Crit;
        a[EAttrType.MOVEMENT] = row.MoveSpeed;
        a[EAttrType.ATK_RANGE] = row.AtkRange;
        return a;
    }

    protected override void Tick() { }
}

/// <summary>
/// Boots what the test battle needs without the shell's start-up and takes over the main loop's duties:
/// the game clock, the screens' per-frame hook, the battle tick and the airdrops.
/// </summary>
public sealed class TestManager : Component
{
    public BuffObjMgr? buffObj;
    public UiComponent? mSkillBttonRoot;
    public TestBattleField? mTestFiled;

    protected override void OnStart()
    {
        UIManager.Init();
        var stick = JoystickPanel.Instance.view!;
        stick.Visible = true;
        UiRoot.Inst.AddChild(stick);
        // The joystick lives on the battle HUD's view, whose ready caption would wait for an opening this scene skips.
        ScenePanel.Instance.mReadyGo?.SetSelectedIndexSilently(2);
        var tav = TavManager.GetSingleton();
        if (tav.CharacterTable == null) tav.Initialize("TavConfig");
        Player.Inst.LoadSaveData_Test();
        SoldierRefresh.Init(Host.Find("SoldierRefresh")?.Transform);
        BattleManager.Instance?.InitBattle();
        mTestFiled?.OnInit();
        foreach (var keys in Host.FindObjectsOfType<TestSkill>()) keys.Actor ??= BattleManager.GetSingleton()?.GetPlayerActor();
        InitSkillButton();
        buffObj?.Init();
    }

    protected override void Tick()
    {
        CommonDefine.DeltaTime = Host.Clock.DeltaTime * CommonDefine.TimeScale;
        UIManager.Inst.OnUpdate();
        BattleManager.GetSingleton()?.OnUpdate();
        buffObj?.OnUpdate();
    }

    public void InitSkillButton()
    {
        if (mSkillBttonRoot == null || mTestFiled == null) return;
        foreach (var d in mTestFiled.datas)
        {
            if (d.eType != EUnitType.PLAYER) continue;
            int i = 0;
            for (; i < d.skillIDs.Count && i < mSkillBttonRoot.NumChildren; i++)
            {
                var button = mSkillBttonRoot.GetChildAt(i);
                button.Visible = true;
                var id = d.skillIDs[i];
                if (button is UiComponent c) ShowSkill(c, id);
                button.OnClick.Clear();
                button.OnClick.Add(() => UseSkill(id));
            }
            for (; i < mSkillBttonRoot.NumChildren; i++) mSkillBttonRoot.GetChildAt(i).Visible = false;
        }
    }

    /// <summary>A button's label and icon from the skill table: its name and its picture; a skill the table lacks
    /// shows its id, so a developer still sees which one the button casts.</summary>
    private static void ShowSkill(UiComponent button, int id)
    {
        var row = TavManager.GetSingleton().SkillTable?.GetDataByID(id);
        if (button.NumChildren > 0 && button.GetChildAt(0) is UiText label)
            label.Text = row != null ? UIManager.GetLanguage(row.SkillName) : id.ToString(CultureInfo.InvariantCulture);
        if (button.GetChild<UiLoader>("icon") is { } icon) icon.Url = row != null ? UIManager.UIPathF + row.Icon : "";
    }

    public void UseSkill(int skillID) => BattleManager.GetSingleton()?.GetPlayerActor()?.UseSkill(skillID);
}

/// <summary>Developer keys on a unit: F1, F2 and F3 add buffs, P writes its base attributes to the developer log.</summary>
public sealed class TestSkill : Component
{
    public BattleActor? Actor;
    public int SkillID;
    public readonly StringBuilder sb = new();

    protected override void Tick()
    {
        var actor = Actor ?? SceneObject.GetComponent<BattleActor>();
        if (actor == null) return;
        if (KeyInput.Pressed(HostKey.F1)) actor.AddBuff(1013, 0, Vector3.Zero);
        if (KeyInput.Pressed(HostKey.F2)) actor.AddBuff(1053, 0, Vector3.Zero);
        if (KeyInput.Pressed(HostKey.F3)) actor.AddBuff(1043, 0, Vector3.Zero);
        if (!KeyInput.Pressed(HostKey.P)) return;
        sb.Clear();
        sb.Append(actor.SceneObject.Name).Append('\n');
        for (var t = (EAttrType)0; t < EAttrType.MAX; t++)
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0} = {1}\n", t, actor.BaseAttrs[t]);
        DebugTools.LogGByTag(actor.SceneObject.Name + " Attribute :", sb.ToString());
        sb.Clear();
    }
}

/// <summary>Places one emitter object.</summary>
public sealed class TestMemoryPool : Component
{
    public string EmitterPrefab = "";

    protected override void OnStart()
    {
        var made = string.IsNullOrEmpty(EmitterPrefab) ? null : TemplateLibrary.Current.Instantiate(EmitterPrefab, Host);
        if (made != null) made.Transform.Position = new Vector3(0, 0.5f, 0);
    }
}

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
