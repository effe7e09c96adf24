using System.Globalization;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.DevTools;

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
