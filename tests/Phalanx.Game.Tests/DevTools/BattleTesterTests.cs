/*
 * Drives two developer testers inside the test battle, each opened by name with
 * PrototypeScenes.Open and given three frames before it is looked at. Input goes in as simulated
 * key presses, and the outcome is read from the hero's buffs, or from the emitter, its damage and
 * the bullets in the scene. The preference store is static, so Dispose puts back the one found at
 * the start.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Game.Progression;
using Phalanx.Game.Tests.Battle.Session;
using Phalanx.Host.Platform;
using Phalanx.Host.Resources;
using Phalanx.Host.Templates;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.DevTools;

/// <summary>The testers that need battle units, placed in the test battle.</summary>
public sealed class BattleTesterTests : DevSceneFixture
{
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the store as it was before
    /// the fixture's own setup.
    /// </summary>
    private readonly Phalanx.Host.Storage.IPreferenceStore saved = PersistenceHelper.Store;

    public BattleTesterTests()
    {
        BattleCaches.Forget();
    }

    public override void Dispose()
    {
        PersistenceHelper.Store = saved;
        base.Dispose();
    }

    [Fact]
    public void BuffTester_gives_the_heros_whole_legion_its_buff()
    {
        PrototypeScenes.Open("BuffTester", Host);
        Frames(3);
        var hero = BattleManager.GetSingleton()!.GetPlayerActor()!;
        Assert.NotNull(hero.GetComponent<BuffTester>());
        Assert.NotNull(hero.Legion);

        Press(HostKey.Space);

        Assert.Contains(4007, hero.BuffMgr.mBuffDic.Keys);
        Assert.Empty(Errors);
    }

    [Fact]
    public void CommonEmitter_fires_at_its_target_on_2_and_stops_on_1()
    {
        var emitter = (CommonEmitter)PrototypeScenes.Open("CommonEmitter", Host)!;
        Frames(3);
        Assert.NotNull(emitter.Emitter);
        Assert.NotNull(emitter.Target);

        // The key is held for one frame and released by hand, so the bullets are looked for right
        // after the frame that fired them.
        KeyInput.SetDown(HostKey.Alpha2, true);
        Frames();
        KeyInput.SetDown(HostKey.Alpha2, false);
        Assert.NotEmpty(Host.FindObjectsOfType<Bullet>(includeInactive: false));
        Assert.Same(emitter.Target, emitter.Emitter!.Target);
        Assert.Equal((100f, true, false), (emitter.Emitter.Damage!.DamageValue, emitter.Emitter.Damage.ValueOrPercentage, emitter.Emitter.Damage.IsFromSkill));
        Assert.Same(emitter, emitter.Emitter.Damage.Source);

        Press(HostKey.Alpha1);
        Assert.Null(emitter.Emitter.Target);
        Assert.Empty(Errors);
    }
}
