/*
 * Checks that the pickups and hazards named by the game's tables and managers exist as templates,
 * that faulty records are refused, and that a meteor shower works in play. The base class gathers
 * logged errors for each test and makes the loaded library the current one. The content test
 * follows names from tables to templates to components, the refusal test feeds one record at a
 * time to a library of its own, and the shower test spawns through the battle manager.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Battle;

public class ShippedPickupTests : ShippedContentFixture
{
    /// <summary>
    /// Common is added to the pool folders because the airdrop and hazard managers are asked for by
    /// names under it.
    /// </summary>
    private static TemplateLibrary Shipped() => LoadShipped(BattleManager.PoolFolders.Append("Common"));

    [Fact]
    public void Chests_airdrops_hazards_and_skill_objects_the_content_names_are_shipped_and_build()
    {
        using var w = new BattleWorld();
        var lib = Shipped();
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        var tm = TavManager.GetSingleton();

        for (int i = 0; i < tm.StageLootTable!.RowNum; i++)
        {
            var row = tm.StageLootTable.GetDataByRow(i)!;
            // A row's drop text parses into a list of simple chests and one gold chest; each id
            // must lead to a template that builds with a ChestObj on it.
            Assert.True(ChestDropMgr.TryParse(row.DropBox, out _, out var simple, out var gold, out _), $"stage {row.ID}: \"{row.DropBox}\"");
            foreach (var id in simple.Select(s => s.ID).Append(gold.ID))
                Assert.True(lib.Instantiate(ChestObj.TemplateName(id), w.Host)?.GetComponent<ChestObj>() != null, $"stage {row.ID}: no chest for {id}");
        }

        var airdrops = lib.Instantiate("Common/MapAirdrops", w.Host)!.GetComponent<BuffObjMgr>()!;
        // A scripted airdrop step without a name of its own drops one of these.
        var scripted = Enum.GetValues<Phalanx.Game.Tutorial.Steps.BuffName>().Select(Phalanx.Game.Tutorial.Steps.Tutorial_DropKongtou.PickupName);
        // Each buff name stands for two templates: with the prefix it is the box, and bare it is
        // the pickup itself. Both have to build, and the pickup's id must have a row in the buff
        // table.
        foreach (var buff in airdrops.groups.Select(g => g.buff).Concat(scripted))
        {
            Assert.True(lib.Instantiate(BuffObjMgr.BoxPrefix + buff, w.Host)?.GetComponent<KongtouObj>() != null, buff);
            var pickup = lib.Instantiate(buff, w.Host)?.GetComponent<BuffObj>();
            Assert.True(pickup != null, buff);
            Assert.NotNull(tm.BuffTable!.GetDataByID(pickup!.buffID));
            // The effect names are optional, so empty ones are passed over and only those given
            // must be in the library.
            foreach (var fx in new[] { pickup.ExcuteEffect, pickup.AddToLegionBuff }.Where(n => n.Length > 0)) Assert.True(lib.Contains(fx), fx);
        }

        var hazards = lib.Instantiate("Common/MapHazards", w.Host)!.GetComponent<EnviromentTrapMgr>()!;
        var shower = lib.Instantiate(hazards.go1, w.Host)!.GetComponent<AerolithBev>()!;
        Assert.True(lib.Contains(shower.arrowEffect));
        Assert.NotNull(lib.Instantiate(hazards.go2, w.Host)?.GetComponent<TornadoBev>());

        var elements = tm.SkillElementTable!;
        for (int i = 0; i < elements.RowNum; i++)
        {
            var e = elements.GetDataByRow(i)!;
            // Only the three summoning behaviours have their template built here. Other behaviours
            // yield null and match no case in the switch below, so they are not judged.
            var obj = (ESkillBehavior)e.Behavior switch
            {
                ESkillBehavior.SUMMON_AREA or ESkillBehavior.SUMMON_OBJECT or ESkillBehavior.SUMMON_MANAGEDOBJECT => lib.Instantiate(e.ElementTemplate, w.Host),
                _ => null,
            };
            switch ((ESkillBehavior)e.Behavior)
            {
                case ESkillBehavior.SUMMON_AREA: Assert.True(obj?.GetComponent<SpecialArea>() != null, $"element {e.ID}: {e.ElementTemplate}"); break;
                case ESkillBehavior.SUMMON_MANAGEDOBJECT: Assert.True(obj?.GetComponent<TargetAble>() != null, $"element {e.ID}: {e.ElementTemplate}"); break;
                case ESkillBehavior.SUMMON_OBJECT: Assert.True(obj != null, $"element {e.ID}: {e.ElementTemplate}"); break;
            }
        }
        if (lib.Instantiate("Trap_Mine", w.Host)?.GetComponent<LandmineTrap>() is { } layer) Assert.True(lib.Contains(layer.LandmineObj));
        // Catches what the asserts above do not look at, such as a template that builds but logs
        // an error while loading.
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each row gives a record and a fragment the logged line must contain. In the meteor row, for
    /// example, a minimum of 4 exceeds the maximum of 2; its emitter list is empty too, yet exactly
    /// one error is expected, and it must name minShots.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "chest", "claimTime": 0 }""", "'claimTime' must be above 0")]
    [InlineData("""{ "kind": "buff_pickup" }""", "'buff' must be a buff id")]
    [InlineData("""{ "kind": "airdrop_box", "fall": 4 }""", "unknown field 'fall'")]
    [InlineData("""{ "kind": "mine_layer", "count": 2 }""", "needs a 'mine'")]
    [InlineData("""{ "kind": "meteor_shower", "minShots": 4, "maxShots": 2, "emitters": [] }""", "'minShots'")]
    [InlineData("""{ "kind": "tornado", "bornIn": 9, "bornOut": 3 }""", "'bornOut' must not be below 'bornIn'")]
    [InlineData("""{ "kind": "airdrop_manager", "groups": [] }""", "'groups'")]
    [InlineData("""{ "kind": "skill_zone", "attribute": "SPEED" }""", "'attribute'")]
    public void Bad_records_are_refused_with_the_template_and_field(string json, string message)
    {
        var lib = new TemplateLibrary();
        BattleTemplateKinds.RegisterAll(lib);
        // The record is added by path but looked up by its last part, Bad. A refusal has three
        // signs: a null result, a single error, and no entry left in the library.
        Assert.Null(lib.AddJson("SceneElements/Trap/Bad", json));
        var line = Assert.Single(errors);
        Assert.Contains("Bad", line);
        Assert.Contains(message, line);
        Assert.False(lib.Contains("Bad"));
    }

    [Fact]
    public void The_shipped_meteor_shower_marks_the_ground_and_its_meteors_come_down_on_the_marks()
    {
        using var w = new BattleWorld();
        Shipped();
        var victim = w.Actor(3, new Vector3(40, 0, 40), hp: 100000f);
        var shower = w.Manager.CreatePooledObject<AerolithBev>("Hazard_Meteor")!;
        // Zero radii take away the scatter, so the meteors come down on the point where the victim
        // stands and the damage check does not depend on chance.
        shower.emitRadius1 = shower.emitRadius2 = 0f;
        shower.ReadyToEmit(new Vector3(40, 0, 40));
        // The marks must be there as soon as the call returns, before any frame has run.
        Assert.InRange(shower.arrowEffects.Count, shower.emitNumMin, shower.emitNumMax);

        // After 3.1 s meteors must be in the world as bullets; the further 2 s give them time to
        // land before the victim's health is read.
        w.Seconds(3.1f);
        Assert.NotEmpty(w.Host.FindObjectsOfType<Bullet>());
        w.Seconds(2f);

        Assert.True(victim.GetAttr(EAttrType.HP) < 100000f, "a meteor hit the unit under the marks");
        Assert.Empty(errors);
    }
}
