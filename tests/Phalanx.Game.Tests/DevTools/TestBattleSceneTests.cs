/*
 * Opens the developer test battle on a headless host and walks through it in one long test: hero
 * placement, camera framing, skill buttons, then the F1 and P keys. Later checks build on the
 * state left by earlier frames, so the order of the steps matters. The battle manager, the
 * preference store, the key state and the log sinks are reached through static members, so the
 * test notes the store before opening the scene and puts it back, with the sink removed, in a
 * finally block.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.Battle.Session;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Templates;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.DevTools;

public class TestBattleSceneTests
{
    [Fact]
    public void The_test_battle_places_its_heroes_with_test_attributes_runs_its_own_loop_and_casts_from_its_buttons()
    {
        BattleCaches.Forget();
        var saved = PersistenceHelper.Store;
        var headless = new HeadlessHost();
        var lines = new List<(LogLevel Level, string Text)>();
        // Kept in a variable declared outside the try, so the finally block can remove the same
        // delegate that was added.
        Action<LogLevel, string> sink = (level, text) => lines.Add((level, text));
        try
        {
            var manager = TestBattleScene.Open(headless.Host);
            // Opening the scene puts another preference store in place, so nothing the battle
            // writes through PersistenceHelper reaches the store that was there before.
            Assert.NotSame(saved, PersistenceHelper.Store);
            headless.StepFrames(3);

            var field = manager.mTestFiled!;
            Assert.Equal(new[] { 1, 2, 3, 4 }, field.datas.Select(d => d.aHero!.Team));
            Assert.All(field.datas, d => Assert.Equal((100000f, 0f), (d.aHero!.GetBaseAttrs(EAttrType.HP_MAX), d.aHero.GetBaseAttrs(EAttrType.ATK))));
            var bm = BattleManager.GetSingleton()!;
            var player = bm.GetPlayerActor()!;
            Assert.Same(field.datas[0].aHero, player);
            Assert.Same(player.Transform, bm.cameraCtr!.target);
            // Framed as an ordinary battle frames its start: a first camp circle round the hero takes about a third
            // of the width, and the rival heroes are in view.
            var cam = bm.MainCamera!;
            Assert.InRange(Framing.CircleShare(cam, player.Transform.Position, 1), 0.28f, 0.40f);
            Assert.All(field.datas.Skip(1), d => Assert.True(cam.Sees(d.aHero!.Transform.Position), $"hero {d.configID} is out of view"));
            Assert.True(CommonDefine.DeltaTime > 0f, "the scene keeps the game clock");
            Assert.True(JoystickPanel.Instance.view!.OnStage);

            var row = manager.mSkillBttonRoot!;
            // Each button reads as its skill: the table's name and picture, not a bare id.
            var skills = TavManager.GetSingleton().SkillTable!;
            var shown = row.Children.Where(b => b.Visible).Cast<UiComponent>().ToList();
            Assert.Equal(new[] { 111, 121 }.Select(id => UIManager.GetLanguage(skills.GetDataByID(id)!.SkillName)), shown.Select(b => ((UiText)b.GetChildAt(0)).Text));
            Assert.All(shown, b => Assert.DoesNotMatch("^[0-9]*$", ((UiText)b.GetChildAt(0)).Text));
            Assert.Equal(["ui://KX/skill_11", "ui://KX/skill_12"], shown.Select(b => b.GetChild<UiLoader>("icon")!.Url));
            // With the two visible buttons matched above, this fixes the row at four children: two
            // in use and two hidden.
            Assert.Equal(2, row.Children.Count(b => !b.Visible));
            ((UiButton)row.GetChildAt(0)).FireClick();
            headless.StepFrames(1);

            // The key is down for exactly one frame and is released at once, so later frames do
            // not see it as still pressed.
            KeyInput.SetDown(HostKey.F1, true);
            headless.StepFrames(1);
            KeyInput.SetDown(HostKey.F1, false);
            Assert.Contains(1013, player.BuffMgr.mBuffDic.Keys);

            // P writes the hero's base attributes, one line each, to the developer log.
            Phalanx.Game.Foundation.DebugTools.DebugOpen = true;
            HostLog.AddSink(sink);
            KeyInput.SetDown(HostKey.P, true);
            headless.StepFrames(1);
            KeyInput.SetDown(HostKey.P, false);
            // The sink was added just before the P frame, so this covers that frame only, not the
            // start of the battle.
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
            // The whole dump is one log entry. After the split, index 0 is the heading, 1 the
            // object name, and the attributes start at 2, so index 14 below is the thirteenth
            // attribute.
            var attrs = Assert.Single(lines, l => l.Text.Contains(" Attribute :")).Text.Split('\n');
            Assert.Equal(player.SceneObject.Name, attrs[1]);
            Assert.Equal(["HP_MAX = 100000", "HP = 100000"], attrs.Skip(2).Take(2));
            Assert.Equal("RECURITSPEED = 1", attrs[14]);
        }
        finally
        {
            HostLog.RemoveSink(sink);
            PersistenceHelper.Store = saved;
        }
    }
}
