/*
 * Builds scenes from tutorial step trees written as map JSON and checks what the load makes of
 * them. Load wraps a JSON fragment in a map file under a fresh name, loads it through the host and
 * keeps the name in lastMap, so a test can load the same map again or look for its path in the
 * error log. Good maps are checked for fields, links and events, bad ones for a null scene and a
 * logged reason. The last test leaves the temporary folder aside and loads the shipped maps in a
 * BattleWorld.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Tutorial.Steps;
using Phalanx.Game.Tests.Battle;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Tutorial;

/// <summary>Tutorial step trees authored in map files, checked when the map loads.</summary>
public sealed class TutorialMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case writes into a folder of its
    /// own, which Dispose deletes.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("phalanx-tutorial-maps-");
    private readonly HeadlessHost host = new(new SceneHost());

    public TutorialMapTests()
    {
        // File.WriteAllText creates no folders, so the path must stand before the first Load.
        Directory.CreateDirectory(Path.Combine(root.FullName, "Resources", "Map", "Scene"));
        var source = new FileResourceSource(root.FullName);
        // The tutorial's reader and checker are plugged into the map source here, which is why a
        // bad step tree already fails at load time, before a step has run.
        host.Host.AddSceneSource(new MapSceneSource(new TemplateLibrary(source), source,
            gameParts: TutorialMapParts.Read, check: TutorialMapParts.Check));
    }

    public void Dispose() => root.Delete(recursive: true);

    private string lastMap = "";

    /// <summary>
    /// Takes the inside of the "roots" array, so a caller can pass several objects parted by
    /// commas. Returns null when the map is refused.
    /// </summary>
    private Scene? Load(string roots)
    {
        // Eight hex digits of a new Guid keep one load from meeting another's file. The name has
        // no extension, since the scene is asked for without one and only the file gets ".json".
        lastMap = "Resources/Map/Scene/M" + Guid.NewGuid().ToString("N")[..8];
        File.WriteAllText(Path.Combine(root.FullName, lastMap + ".json"), "{ \"roots\": [" + roots + "] }");
        return host.Host.LoadSceneNow(lastMap);
    }

    [Fact]
    public void A_map_builds_its_steps_with_their_authored_fields_and_links()
    {
        // TUTORIALMGR names steps that are declared after it, and in the order B, A, so links must
        // be resolved across the whole map and keep their authored order.
        var scene = Load("""
            { "name": "TUTORIALMGR", "step": { "kind": "Tutorial_RefreshMgr", "TutorialSteps": ["B", "A"] } },
            { "name": "A", "step": { "kind": "Tutorial_Trigger", "NextTrigger": ["Hide"] }, "children": [ { "name": "Unused", "step": { "kind": "Tutorial_Trigger" } } ] },
            { "name": "B", "step": { "kind": "Tutorial_RefreshHero", "CharID": 102, "LEGIONTP": "PLAYER",
                "Attrb": { "HP": 500, "ATK_RANGE": 7 }, "PlayerData": { "Team": 12, "Name": "Me" } },
              "children": [ { "name": "Wait", "step": { "kind": "DelayTimeTrigger", "DelayTime": 1.5 } } ] },
            { "name": "Hide", "step": { "kind": "Tutorial_SetGameObjActive", "Obj": "Box", "Active": false } },
            { "name": "Box" }
            """)!;
        Assert.NotNull(scene);
        var mgr = scene.Find("TUTORIALMGR")!.GetComponent<Tutorial_RefreshMgr>()!;
        Assert.Equal(["B", "A"], mgr.TutorialSteps.Select(s => s.SceneObject.Name));
        var a = scene.Find("A")!.GetComponent<Tutorial_Trigger>()!;
        // A also has a child with a step, but its authored list wins and "Unused" is not linked.
        Assert.Equal(["Hide"], a.NextTrigger.Select(s => s.SceneObject.Name));
        var hero = scene.Find("B")!.GetComponent<Tutorial_RefreshHero>()!;
        Assert.Equal((102, Legion.PLAYER, 500f, 7f, 12, "Me"), (hero.CharID, hero.LEGIONTP, hero.Attrb.HP, hero.Attrb.ATK_RANGE, hero.PlayerData.Team, hero.PlayerData.Name));
        // B names no next steps, so its child "Wait" has been put into NextTrigger by the load.
        Assert.Equal(1.5f, ((DelayTimeTrigger)hero.NextTrigger[0]).DelayTime);
        Assert.Same(scene.Find("Box"), scene.Find("Hide")!.GetComponent<Tutorial_SetGameObjActive>()!.Obj);

        // A second copy of the map has its own records.
        var again = host.Host.LoadSceneNow(lastMap);
        // Compared by reference: a record shared between the copies would carry a change made in
        // one battle into the next.
        Assert.NotSame(hero.Attrb, again!.Find("B")!.GetComponent<Tutorial_RefreshHero>()!.Attrb);
    }

    /// <summary>
    /// Each case pairs a map with a piece of the message it must cause. The second is a loop
    /// without two authored lists: A has none, so its child B follows it, and B names A again.
    /// Paths in messages count from zero, so SimperDroper[1] is the entry with 1.5.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_Trigger", "NextTrigger": ["B"] } }, { "name": "B", "step": { "kind": "Tutorial_Trigger", "NextTrigger": ["A"] } }""", "reached again")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_Trigger" }, "children": [ { "name": "B", "step": { "kind": "Tutorial_Trigger", "NextTrigger": ["A"] } } ] }""", "reached again")]
    [InlineData("""{ "name": "TUTORIALMGR", "step": { "kind": "Tutorial_RefreshMgr", "TutorialSteps": ["Gone"] } }""", "'Gone', which is not in the map")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_Trigger", "NextTrigger": ["Plain"] } }, { "name": "Plain" }""", "carries no step")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_SetGameObjActive", "Obj": "X" } }, { "name": "X" }, { "name": "X" }""", "more than one object")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_Teleport" } }""", "'kind' must name a tutorial step")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_GameEnd", "RESULT": "DRAW" } }""", "one of WIN, LOSE")]
    [InlineData("""{ "name": "A", "step": { "kind": "SoliderRecuritTrigger", "TotalNumber": 3 } }""", "no field 'TotalNumber'")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_RefreshHero", "Attrb": { "HP": "lots" } } }""", "must be a number")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_RefreshHero", "Attrb": { "HPX": 5 } } }""", "roots[0] 'A'/step/Attrb: 'TutorialUnitAttrb' has no field 'HPX'")]
    [InlineData("""{ "name": "A", "step": { "kind": "DelayTimeTrigger", "CurTime": 2 } }""", "'DelayTimeTrigger' has no field 'CurTime'")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_GameEnd", "RESULT": "1" } }""", "'A'/step/RESULT: must be one of WIN, LOSE")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_OverrideCheskDropData", "SimperDroper": [ { "ID": 1 }, { "ID": 1.5 } ] } }""", "'A'/step/SimperDroper[1]/ID: must be a whole number")]
    [InlineData("""{ "name": "A" }, { "name": "B", "step": "Tutorial_Trigger" }""", "roots[1] 'B'/step: must be an object")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_TriggerUI", "TriggerFunc": "SceneGO" } }""", "'A'/step/TriggerFunc: 'SceneGO' is neither Start, End, Close nor an event without payload")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_TriggerUI", "TriggerFunc": "GuideClick" } }""", "'A'/step/TriggerFunc: 'GuideClick' is neither")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_UIEventCallback", "EventName": "GuideEnds" } }""", "'A'/step/EventName: 'GuideEnds' is not an event that carries an id")]
    [InlineData("""{ "name": "A", "step": { "kind": "Tutorial_UIEventCallback", "EventName": "SceneGo" } }""", "'A'/step/EventName: 'SceneGo' is not an event that carries an id")]
    public void A_map_whose_steps_do_not_hold_together_is_refused_and_says_why(string roots, string why)
    {
        var errors = new List<string>();
        // Only errors are kept; a reason logged at a lower level would not satisfy the test.
        Action<LogLevel, string> sink = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        HostLog.AddSink(sink);
        // The log is shared by the whole process, so the sink has to go even when the assertion
        // throws.
        try { Assert.Null(Load(roots)); }
        finally { HostLog.RemoveSink(sink); }
        // One and the same error must hold both the reason and this map's path, so that its author
        // can find the file.
        Assert.Contains(errors, e => e.Contains(why, StringComparison.Ordinal) && e.Contains(lastMap, StringComparison.Ordinal));
    }

    [Fact]
    public void A_maps_steps_wait_for_and_raise_the_events_they_name()
    {
        var scene = Load("""
            { "name": "Wait", "step": { "kind": "Tutorial_UIEventCallback", "EventName": "GuideClick", "EventID": 5, "NextTrigger": ["Say"] } },
            { "name": "Say", "step": { "kind": "Tutorial_TriggerUI", "TriggerFunc": "UpdateShopBtnRed" } }
            """);
        Assert.NotNull(scene);
        // A frame runs before the first event, so the steps have been started by then.
        host.Step();
        int said = 0;
        GameEvents.UpdateShopBtnRed.Listen(() => said++);
        // The step waits for id 5. Id 4 is the right event with the wrong id and must not reach
        // "Say".
        GameEvents.GuideClick.Raise(4);
        Assert.Equal(0, said);
        GameEvents.GuideClick.Raise(5);
        Assert.Equal(1, said);
    }

    [Theory]
    [InlineData("Map_Tutorial")]
    [InlineData("Map_Tutorial2")]
    [InlineData("Map_Tutorial3")]
    [InlineData("Map_Tutorial4")]
    public void The_shipped_tutorial_maps_load_with_their_runner_and_every_marker_a_battle_needs(string map)
    {
        using var w = new BattleWorld();
        MapScenes.Register(w.Host);
        var scene = w.Host.LoadSceneNow(BattleManager.MapFolder + map);
        Assert.NotNull(scene);
        // Only top-level names are gathered, so a marker nested under another object does not
        // count.
        var roots = scene!.Roots.Select(r => r.Name).ToHashSet();
        Assert.NotEmpty(scene.Find("TUTORIALMGR")!.GetComponent<Tutorial_RefreshMgr>()!.TutorialSteps);
        // Assert.Subset takes the larger set first: the map must have these three roots and may
        // have more.
        Assert.Subset(roots, new HashSet<string> { "TUTORIALMGR", "Main Camera", "Collider" });
        // These two maps are played as ordinary battles from the lobby's fight button and need
        // three further roots.
        if (map is "Map_Tutorial3" or "Map_Tutorial4")
            Assert.Subset(roots, new HashSet<string> { "BornPoints", "SoldierRefresh", "BigSoldierRefresh" });
    }
}
