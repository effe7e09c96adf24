/*
 * Plays one seeded battle from the opening panel to a ranked result, steered only by simulated key
 * presses. A callback run by the world's Until loop presses the keys, samples the HUD and reports
 * when the result panel holds a rank. What it sees is latched into flags that are asserted after
 * the loop, while error logs gather in a list checked last.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;

namespace Phalanx.Game.Tests.Battle.Session;

public class HudBattleTests
{
    [Fact]
    public void A_battle_under_the_full_hud_steered_by_the_keyboard_plays_to_its_end()
    {
        var errors = new List<string>();
        // The lock keeps the list intact should errors be logged from more than one thread.
        Action<LogLevel, string> sink = (level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); };
        HostLog.AddSink(sink);
        try
        {
            // Every guide is behind this player, so the battle opens the full HUD.
            using var w = new SessionWorld(5, a => a.GuideList.Data.AddRange(TavManager.GetSingleton().GuideTable!.mRows.Select(r => r.EndGuild)));
            KeyInput.Attach(w.Host);
            Matching.Instance.ShowPanel();
            var keys = new[] { HostKey.W, HostKey.D, HostKey.S, HostKey.A };
            int frame = 0;
            Vector3? start = null;
            bool moved = false, driven = false, mapShown = false, barsShown = false, campsOnGround = false;
            var done = w.Until(() =>
            {
                // Frames 1 to 89 hold W, 90 to 179 D, and frame 360 comes round to W again.
                frame++;
                // A square walk: each key held for three seconds in turn.
                var held = keys[frame / 90 % keys.Length];
                foreach (var k in keys) KeyInput.SetDown(k, k == held);
                var legion = w.Manager.GetPlayerLegion();
                if (legion != null && legion.IsAlive() && w.Manager.IsGameStartAndNoPause())
                {
                    start ??= legion.Transform.Position;
                    // Latched, because a square walk can bring the legion back near its start.
                    moved |= Vector3.Distance(start.Value, legion.Transform.Position) > 3f;
                    driven |= JoystickPanel.Instance.Visiable();
                    var hud = ScenePanel.Instance;
                    mapShown |= hud.mMiniMap!.mPowerLables.Any(l => l.Visible);
                    barsShown |= hud.UpRoot!.Children.Any(c => c is Phalanx.Host.Ui.UiProgressBar { Visible: true });
                    campsOnGround |= hud.CircleRoot!.NumChildren > 1;
                }
                // HasInstance comes first, so the rank is read only once the panel exists; 0 means
                // no result yet.
                return ResultPanel.HasInstance && ResultPanel.Instance.mRank != 0;
            }, 30 * 600);

            Assert.True(done, "the battle never ended");
            Assert.InRange(ResultPanel.Instance.mRank, 1, 12);
            Assert.True(driven, "the keyboard drive ran while the battle did");
            Assert.True(moved, "the keys moved the player's legion");
            Assert.True(mapShown && barsShown && campsOnGround, $"minimap {mapShown}, bars {barsShown}, camps {campsOnGround}");
            Assert.False(ScenePanel.Instance.Visiable());
            Assert.False(JoystickPanel.Instance.Visiable());
        }
        finally
        {
            KeyInput.Clear();
            HostLog.RemoveSink(sink);
        }
        // The world is disposed before the sink is removed, so errors logged during its teardown
        // count too.
        Assert.Empty(errors);
    }
}
