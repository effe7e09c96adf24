/*
 * Turns the "step" records of map nodes into step components in two stages. The static constructor
 * fills a table from component type name to parser; Read looks up a node's kind there, checks the
 * values at once and returns an action that adds a filled component to an object. The same action
 * can run for several copies of a map, so nested records are created anew each time it runs. Names
 * of other objects are only stored at that point. Check must therefore run on the built scene: it
 * swaps names for references, lets steps without a list collect their children, and refuses
 * cycles.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial.Steps;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Tutorial;

/// <summary>
/// Tutorial steps authored in map files: a node's "step" record names the step kind and sets its fields,
/// { "step": { "kind": "Tutorial_RefreshHero", "CharID": 101, "Attrb": { "HP": 500 } } }. Steps and objects
/// are referred to by their object names, which must be unique in the map. Records are checked when the map
/// is parsed; references and the step graph (no cycles) when it has been built.
/// </summary>
public static class TutorialMapParts
{
    public const string Field = "step";

    /// <summary>Every step kind a map may author, each with the fields it reads.</summary>
    private static readonly Dictionary<string, Func<JsonElement, string, Action<SceneObject>>> Kinds = new(StringComparer.Ordinal);

    /// <summary>
    /// These tables are static field initializers, which run before the static constructor's body,
    /// so the constructor can pass them on. A value left out of a record keeps its field's default:
    /// { "HP": 500 } gives HP 500 and ATK 0.
    /// </summary>
    private static readonly Fields<TutorialUnitAttrb> UnitValues = new Fields<TutorialUnitAttrb>()
        .Float("HP", (a, v) => a.HP = v).Float("HP_RECOVER_VALUE", (a, v) => a.HP_RECOVER_VALUE = v)
        .Float("ATK", (a, v) => a.ATK = v).Float("ATK_SPEED", (a, v) => a.ATK_SPEED = v)
        .Float("CRIT_DAMAGE", (a, v) => a.CRIT_DAMAGE = v).Float("CRIT_RATE", (a, v) => a.CRIT_RATE = v)
        .Float("CRIT_LIMIT", (a, v) => a.CRIT_LIMIT = v).Float("MOVEMENT", (a, v) => a.MOVEMENT = v)
        .Float("AVOID_INJURY", (a, v) => a.AVOID_INJURY = v).Float("ATK_RANGE", (a, v) => a.ATK_RANGE = v);

    private static readonly Fields<UIPlayerData> PlayerValues = new Fields<UIPlayerData>()
        .Text("Name", (d, v) => d.Name = v).Int("Team", (d, v) => d.Team = v).Int("Fight", (d, v) => d.Fight = v);

    /// <summary>
    /// Used for each element of the "SimperDroper" list, so one entry such as { "ID": 7, "TNumber":
    /// 2 } becomes one BoxDroper with its other fields at their defaults.
    /// </summary>
    private static readonly Fields<ChestDropMgr.BoxDroper> DropValues = new Fields<ChestDropMgr.BoxDroper>()
        .Float("B", (d, v) => d.B = v).Int("ID", (d, v) => d.ID = v)
        .Int("FixNumber", (d, v) => d.FixNumber = v).Int("TNumber", (d, v) => d.TNumber = v);

    /// <summary>
    /// Each registration is keyed by the component's type name, so renaming a step class or a field
    /// string here changes what maps have to write. Registering one type twice throws, which fails
    /// the type's initialization and with it every later use of this class.
    /// </summary>
    static TutorialMapParts()
    {
        // The runner is registered without the common step fields, because it is not a
        // Tutorial_Trigger. Its names wait in TutorialStepNames until Check resolves them.
        Add(new Fields<Tutorial_RefreshMgr>().Names("TutorialSteps", (m, v) => m.TutorialStepNames = v));
        Add(new Fields<Tutorial_GetPlayerPos>());

        // This kind has no action of its own, so a map can use it to group next steps under one
        // node.
        Add(Step<Tutorial_Trigger>());
        Add(Step<Tutorial_ActiveUnitByTeam>().Int("TeamID", (s, v) => s.TeamID = v).Bool("Activie", (s, v) => s.Activie = v));
        Add(Step<Tutorial_AddSoliderToLegion>().Record("Attrb", UnitValues, (s, v) => s.Attrb = v)
            .Int("CharID", (s, v) => s.CharID = v).Int("Team", (s, v) => s.Team = v));
        Add(Step<Tutorial_BattleLogic_pause>().Bool("IsPause", (s, v) => s.IsPause = v));
        Add(Step<Tutorial_DropChest>().Int("RefreshID", (s, v) => s.RefreshID = v)
            .Text("ChestName", (s, v) => s.ChestName = v).Int("DropID", (s, v) => s.DropID = v));
        Add(Step<Tutorial_DropKongtou>().Int("RefreshID", (s, v) => s.RefreshID = v).Text("BuffName", (s, v) => s.BuffName = v)
            .Choice<BuffName>("Buff", (s, v) => s.Buff = v)
            .Vec("OffsetMin", (s, v) => s.OffsetMin = v).Vec("OffsetMax", (s, v) => s.OffsetMax = v));
        Add(Step<Tutorial_GameEnd>().Choice<GameEndEnum>("RESULT", (s, v) => s.RESULT = v));
        Add(Step<Tutorial_IsPauseGame>().Bool("IsPause", (s, v) => s.IsPause = v).Bool("IsPauseTime", (s, v) => s.IsPauseTime = v));
        Add(Step<Tutorial_OverrideCheskDropData>().Bool("SOK", (s, v) => s.SOK = v)
            .Records("SimperDroper", DropValues, (s, v) => s.SimperDroper = v));
        Add(Step<Tutorial_RefreshHero>().Record("Attrb", UnitValues, (s, v) => s.Attrb = v)
            .Record("PlayerData", PlayerValues, (s, v) => s.PlayerData = v)
            .Int("CharID", (s, v) => s.CharID = v).Choice<Legion>("LEGIONTP", (s, v) => s.LEGIONTP = v));
        Add(Step<Tutorial_RefreshSolider>().Record("Attrb", UnitValues, (s, v) => s.Attrb = v)
            .Int("CharID", (s, v) => s.CharID = v).Int("RefreshID", (s, v) => s.RefreshID = v));
        // Only the name is stored while parsing, since the object may not exist yet; Check turns
        // ObjName into Obj.
        Add(Step<Tutorial_SetGameObjActive>().Bool("Active", (s, v) => s.Active = v).ObjectName("Obj", (s, v) => s.ObjName = v));
        Add(Step<Tutorial_TriggerUI>().Named("TriggerFunc", ReadTriggerFunc, (s, v) => s.TriggerFunc = v).Int("TriggerID", (s, v) => s.TriggerID = v));

        Add(Counter<SoliderRecuritTrigger>());
        Add(Counter<ChestRecuritTrigger>());
        Add(Counter<KongtouRecuritTrigger>());
        Add(Step<AIDeadTrigger>().Int("TotalNum", (s, v) => s.TotalNum = v));
        Add(Step<PlayerAttackTrigger>().Int("TeamID", (s, v) => s.TeamID = v).Int("TargetTeamID", (s, v) => s.TargetTeamID = v));
        Add(Step<PlayerMoveTrigger>().Int("TeamID", (s, v) => s.TeamID = v).Choice<JoysticState>("MoveState", (s, v) => s.MoveState = v));
        Add(Step<Tutorial_UIEventCallback>().Int("EventID", (s, v) => s.EventID = v).Named("EventName", ReadIdEvent, (s, v) => s.EventName = v));
        Add(Step<StaticTrigger>().Choice<TriggerTYPE>("TP", (s, v) => s.TP = v).Choice<TriggerBoxTP>("BOXTP", (s, v) => s.BOXTP = v)
            .Float("Radius", (s, v) => s.Radius = v).Int("TeamID", (s, v) => s.TeamID = v));
        Add(Step<DelayTimeTrigger>().Float("DelayTime", (s, v) => s.DelayTime = v));
    }

    /// <summary>The fields every step has: whether it runs again, and its authored next steps.</summary>
    private static Fields<T> Step<T>() where T : Tutorial_Trigger =>
        new Fields<T>().Bool("Repeat", (s, v) => s.Repeat = v).Names("NextTrigger", (s, v) => s.NextTriggerNames = v);

    /// <summary>
    /// Common fields of the steps that count cues. When TotalNum is not authored, the component's
    /// own default stays: 3 from the base class, or 1 for KongtouRecuritTrigger, which sets it in
    /// its constructor.
    /// </summary>
    private static Fields<T> Counter<T>() where T : Tutorial_CountTrigger =>
        Step<T>().Int("RefreshID", (s, v) => s.RefreshID = v).Int("TotalNum", (s, v) => s.TotalNum = v);

    /// <summary>
    /// Registers a parser that works in two stages: the outer function checks the record once, and
    /// the action it returns makes one component per object. Errors in a record thus appear while
    /// the map is being parsed, before any object is touched.
    /// </summary>
    private static void Add<T>(Fields<T> fields) where T : Component, new() =>
        Kinds.Add(typeof(T).Name, (step, where) =>
        {
            // "kind" selected this entry and is not a field of the component, so it must be
            // skipped or it would be refused as unknown.
            var fill = fields.Read(step, where, skip: "kind");
            return obj =>
            {
                var c = new T();
                // The component joins the object before its fields are set, so anything that runs
                // inside AddComponent sees defaults. A child list collected that early does no
                // harm to an authored one, because Check clears NextTrigger before filling it.
                obj.AddComponent(c);
                fill(c);
            };
        });

    /// <summary>Reads a node's step record; null when it has none.</summary>
    public static Action<SceneObject>? Read(TemplateNode node, string where)
    {
        var rec = node.Record;
        // The kind test has to come first, because TryGetProperty throws on an element that is not
        // an object.
        if (rec.ValueKind != JsonValueKind.Object || !rec.TryGetProperty(Field, out var step)) return null;
        where += $" '{node.Name}'/{Field}";
        // From here on errors carry a path to the node: a node "Boss" gives a text ending in
        // 'Boss'/step, and nested fields append their own names, as in 'Boss'/step/Attrb/HP.
        if (step.ValueKind != JsonValueKind.Object) throw Bad(where, "an object");
        // The match is ordinal, so "tutorial_trigger" does not find Tutorial_Trigger.
        if (!step.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String || !Kinds.TryGetValue(k.GetString()!, out var kind))
            throw new TemplateFormatException($"{where}: 'kind' must name a tutorial step");
        return kind(step, where);
    }

    /// <summary>
    /// The authored fields of one kind of object. Each field's value is checked when the map is parsed; every
    /// copy of the map gets its own records and lists.
    /// </summary>
    private sealed class Fields<T>
    {
        /// <summary>
        /// Maps a field name to a function that checks the JSON value and returns the setter to run
        /// later on an object.
        /// </summary>
        private readonly Dictionary<string, Func<JsonElement, string, Action<T>>> readers = new(StringComparer.Ordinal);

        private Fields<T> With(string name, Func<JsonElement, string, Action<T>> read)
        {
            readers.Add(name, read);
            return this;
        }

        /// <summary>
        /// The parse runs when the record is read, not when the setter runs, and its one result is
        /// captured for every object the setter is applied to. That suits numbers, texts and
        /// vectors; types with changeable state go through Record or Records instead.
        /// </summary>
        private Fields<T> Plain<V>(string name, Func<JsonElement, string, V> parse, Action<T, V> set) =>
            With(name, (v, where) => { var x = parse(v, where); return o => set(o, x); });

        public Fields<T> Int(string name, Action<T, int> set) => Plain(name, ReadInt, set);
        public Fields<T> Float(string name, Action<T, float> set) => Plain(name, ReadFloat, set);
        public Fields<T> Bool(string name, Action<T, bool> set) => Plain(name, ReadBool, set);
        public Fields<T> Text(string name, Action<T, string> set) => Plain(name, ReadText, set);
        public Fields<T> Vec(string name, Action<T, Vector3> set) => Plain(name, ReadVec, set);
        public Fields<T> Choice<E>(string name, Action<T, E> set) where E : struct, Enum => Plain(name, ReadChoice<E>, set);
        /// <summary>
        /// Copies of a map receive the same list instance, so holders may read it or drop their
        /// reference but must not change it. Check keeps to this by setting the field to null
        /// instead of clearing the list.
        /// </summary>
        public Fields<T> Names(string name, Action<T, List<string>> set) => Plain(name, ReadNames, set);

        /// <summary>A text that must be one of the names the parse accepts.</summary>
        public Fields<T> Named(string name, Func<string, string, string> parse, Action<T, string> set) =>
            Plain(name, (v, where) => parse(ReadText(v, where), where), set);

        /// <summary>
        /// Only the JSON type is checked here; whether exactly one object bears the name is settled
        /// in Check.
        /// </summary>
        public Fields<T> ObjectName(string name, Action<T, string> set) =>
            Plain(name, (v, where) => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(where, "an object name"), set);

        /// <summary>
        /// The nested record is checked once, but each application builds a new R, so two copies of
        /// a map do not share one attribute or player record.
        /// </summary>
        public Fields<T> Record<R>(string name, Fields<R> fields, Action<T, R> set) where R : new() =>
            With(name, (v, where) =>
            {
                var fill = fields.Read(v, where);
                return o => set(o, Fresh(fill));
            });

        /// <summary>
        /// Like Record, for a list: each application makes a new list with new elements. The index
        /// goes into the error path, so a bad ID in the second entry is reported under
        /// SimperDroper[1]/ID.
        /// </summary>
        public Fields<T> Records<R>(string name, Fields<R> fields, Action<T, List<R>> set) where R : new() =>
            With(name, (v, where) =>
            {
                if (v.ValueKind != JsonValueKind.Array) throw Bad(where, "a list");
                var fills = new List<Action<R>>();
                int i = 0;
                foreach (var e in v.EnumerateArray()) fills.Add(fields.Read(e, $"{where}[{i++}]"));
                return o => set(o, fills.ConvertAll(Fresh));
            });

        private static R Fresh<R>(Action<R> fill) where R : new()
        {
            var r = new R();
            fill(r);
            return r;
        }

        /// <summary>Checks a record against the known fields; the result sets them on an object.</summary>
        public Action<T> Read(JsonElement record, string where, string? skip = null)
        {
            if (record.ValueKind != JsonValueKind.Object) throw Bad(where, "an object");
            var sets = new List<Action<T>>();
            // Setters keep the order of the record, so if a field is written twice the later value
            // wins.
            foreach (var p in record.EnumerateObject())
            {
                // For nested records skip is null, which equals no property name, so nothing is
                // passed over there.
                if (p.Name == skip) continue;
                // An unknown name is an error because a misspelled field would otherwise leave the
                // default in place without notice.
                if (!readers.TryGetValue(p.Name, out var read))
                    throw new TemplateFormatException($"{where}: '{typeof(T).Name}' has no field '{p.Name}'");
                sets.Add(read(p.Value, $"{where}/{p.Name}"));
            }
            return o => { foreach (var s in sets) s(o); };
        }
    }

    /// <summary>
    /// TryGetInt32 throws on a value that is not a number, hence the kind test before it. It
    /// returns false for fractions and for numbers beyond the int range, so 2.5 and 3000000000 are
    /// both refused.
    /// </summary>
    private static int ReadInt(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Bad(where, "a whole number");

    private static float ReadFloat(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(where, "a number");
        var f = v.GetSingle();
        // A number too large for a float, such as 1e39, can come back as infinity instead of
        // failing, so the result is tested too.
        return float.IsFinite(f) ? f : throw Bad(where, "a finite number");
    }

    private static bool ReadBool(JsonElement v, string where) =>
        v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(where, "true or false") };

    private static string ReadText(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(where, "a text");

    private static Vector3 ReadVec(JsonElement v, string where)
    {
        // The array test must precede GetArrayLength, which throws on other kinds. The three
        // numbers are X, Y and Z in that order.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Bad(where, "a list of three numbers");
        return new Vector3(ReadFloat(v[0], where), ReadFloat(v[1], where), ReadFloat(v[2], where));
    }

    // Only a value's own name counts: numbers and combined names would set a value no step knows.
    private static E ReadChoice<E>(JsonElement v, string where) where E : struct, Enum =>
        v.ValueKind == JsonValueKind.String && Enum.GetNames<E>().Contains(v.GetString()) ? Enum.Parse<E>(v.GetString()!)
            : throw Bad(where, "one of " + string.Join(", ", Enum.GetNames<E>()));

    // A step raises the event of any name other than its own three actions, and only the no-payload kind of it.
    private static string ReadTriggerFunc(string v, string where) =>
        v is "Start" or "End" or "Close" || GameEvents.Find(v) is GameEvent ? v
            : throw new TemplateFormatException($"{where}: '{v}' is neither Start, End, Close nor an event without payload");

    /// <summary>
    /// Tutorial_UIEventCallback looks the event up again by this name and casts it to
    /// ValueEvent&lt;int&gt;; the cast would give null, and the step would listen to nothing, if
    /// another kind of event passed here.
    /// </summary>
    private static string ReadIdEvent(string v, string where) =>
        GameEvents.Find(v) is ValueEvent<int> ? v : throw new TemplateFormatException($"{where}: '{v}' is not an event that carries an id");

    /// <summary>
    /// Keeps the authored order, which becomes the order in which the steps run. An empty list is
    /// accepted: for NextTrigger it counts as not authored, so the step falls back to its children.
    /// </summary>
    private static List<string> ReadNames(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(where, "a list of object names");
        var l = new List<string>();
        foreach (var e in v.EnumerateArray())
            l.Add(e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0 ? e.GetString()! : throw Bad(where, "a list of object names"));
        return l;
    }

    private static TemplateFormatException Bad(string where, string what) => new($"{where}: must be {what}");

    /// <summary>
    /// Resolves a built map's step references and refuses the map when one names nothing (or no step), when
    /// an object name they use is not unique, or when a step can be reached again from its own next steps.
    /// </summary>
    public static void Check(string map, HostScene scene)
    {
        // Holds the first object met under each name, while dup collects names met again.
        // Duplicates are harmless until a reference uses one, so decorations may share a name.
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var dup = new HashSet<string>(StringComparer.Ordinal);
        var all = new List<SceneObject>();
        foreach (var r in scene.Roots) Walk(r.Transform, all);
        foreach (var o in all) if (!byName.TryAdd(o.Name, o)) dup.Add(o.Name);

        SceneObject Find(string name, string who)
        {
            // Must come before the lookup, because byName also contains the first holder of a
            // duplicated name and would return it.
            if (dup.Contains(name)) throw new TemplateFormatException($"map '{map}': {who} names '{name}', which more than one object is called");
            return byName.TryGetValue(name, out var o) ? o : throw new TemplateFormatException($"map '{map}': {who} names '{name}', which is not in the map");
        }
        // A reference names an object, not a step, so it leads to the single step GetComponent
        // returns even if the object carries several.
        Tutorial_Trigger Step(string name, string who) =>
            Find(name, who).GetComponent<Tutorial_Trigger>() ?? throw new TemplateFormatException($"map '{map}': {who} names '{name}', which carries no step");

        foreach (var o in all)
        {
            if (o.GetComponent<Tutorial_RefreshMgr>() is { TutorialStepNames: { } roots } mgr)
            {
                mgr.TutorialSteps.Clear();
                foreach (var n in roots) mgr.TutorialSteps.Add(Step(n, $"'{o.Name}'"));
                // Null marks the names as resolved, so a further pass over the same scene leaves
                // this list alone.
                mgr.TutorialStepNames = null;
            }
            foreach (var s in o.GetComponents<Tutorial_Trigger>())
            {
                if (s.NextTriggerNames is { Count: > 0 } next)
                {
                    // The list may already hold steps collected from the children; an authored
                    // list replaces them and does not add to them.
                    s.NextTrigger.Clear();
                    foreach (var n in next) s.NextTrigger.Add(Step(n, $"'{o.Name}'"));
                    s.NextTriggerNames = null;
                }
                if (s is Tutorial_SetGameObjActive { ObjName: { } objName } set) set.Obj = Find(objName, $"'{o.Name}'");
            }
        }
        // The children's steps are what a step without an authored list runs; they join the graph here too.
        foreach (var o in all) foreach (var s in o.GetComponents<Tutorial_Trigger>()) s.OnInit();

        // A step missing from this table is unvisited, 1 means it is on the path being followed,
        // and 2 means everything below it is done. Steps are compared by reference, as two of them
        // may carry equal values.
        var state = new Dictionary<Tutorial_Trigger, int>(ReferenceEqualityComparer.Instance);
        // Depth-first search for cycles. With A to B and B to A, the second arrival at A finds 1
        // and the map is refused. With A to B and C, both leading to D, the second arrival at D
        // finds 2, so shared next steps are allowed. A cycle has to be refused because
        // Tutorial_Trigger.OnExcute marks itself as run only after its next steps and would call
        // itself without end.
        void Visit(Tutorial_Trigger s)
        {
            if (state.TryGetValue(s, out var st))
            {
                if (st == 1) throw new TemplateFormatException($"map '{map}': the step on '{s.SceneObject.Name}' can be reached again from its own next steps");
                return;
            }
            state[s] = 1;
            foreach (var n in s.NextTrigger) Visit(n);
            state[s] = 2;
        }
        // Starts from every step, not just the runner's roots, because wait steps start chains of
        // their own that the roots may not reach.
        foreach (var o in all) foreach (var s in o.GetComponents<Tutorial_Trigger>()) Visit(s);
    }

    /// <summary>
    /// Adds the object before its children, so the list is in hierarchy order and the earlier
    /// object is the one byName keeps.
    /// </summary>
    private static void Walk(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into);
    }
}
