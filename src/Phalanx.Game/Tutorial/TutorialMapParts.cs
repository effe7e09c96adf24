using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Phalanx.Game.Battle;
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

    private static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal);

    static TutorialMapParts()
    {
        foreach (var t in typeof(Tutorial_Trigger).Assembly.GetTypes())
            if (!t.IsAbstract && (typeof(Tutorial_Trigger).IsAssignableFrom(t) || t == typeof(Tutorial_RefreshMgr) || t == typeof(Tutorial_GetPlayerPos))
                && t.Namespace == typeof(Tutorial_Trigger).Namespace)
                Kinds[t.Name] = t;
    }

    /// <summary>Reads a node's step record; null when it has none.</summary>
    public static Action<SceneObject>? Read(TemplateNode node, string where)
    {
        var rec = node.Record;
        if (rec.ValueKind != JsonValueKind.Object || !rec.TryGetProperty(Field, out var step)) return null;
        where += "/" + Field;
        if (step.ValueKind != JsonValueKind.Object) throw Bad(where, "an object");
        if (!step.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String || !Kinds.TryGetValue(k.GetString()!, out var type))
            throw new TemplateFormatException($"{where}: 'kind' must name a tutorial step");
        var setters = new List<Action<object>>();
        foreach (var p in step.EnumerateObject())
        {
            if (p.Name == "kind") continue;
            setters.Add(Setter(type, p.Name, p.Value.Clone(), $"{where}/{p.Name}"));
        }
        return obj =>
        {
            var c = (Component)Activator.CreateInstance(type)!;
            obj.AddComponent(c);
            foreach (var s in setters) s(c);
        };
    }

    private static Action<object> Setter(Type type, string name, JsonElement v, string where)
    {
        if (type == typeof(Tutorial_RefreshMgr) && name == nameof(Tutorial_RefreshMgr.TutorialSteps))
        {
            var names = Names(v, where);
            return o => ((Tutorial_RefreshMgr)o).TutorialStepNames = names;
        }
        if (typeof(Tutorial_Trigger).IsAssignableFrom(type) && name == nameof(Tutorial_Trigger.NextTrigger))
        {
            var names = Names(v, where);
            return o => ((Tutorial_Trigger)o).NextTriggerNames = names;
        }
        if (type == typeof(Tutorial_SetGameObjActive) && name == nameof(Tutorial_SetGameObjActive.Obj))
        {
            var n = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(where, "an object name");
            return o => ((Tutorial_SetGameObjActive)o).ObjName = n;
        }
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f == null || f.IsInitOnly) throw new TemplateFormatException($"{where}: '{type.Name}' has no field '{name}'");
        var value = Value(f.FieldType, v, where);
        return o => f.SetValue(o, value is ICloneableValue c ? c.Copy() : value);
    }

    private interface ICloneableValue { object Copy(); }

    private static List<string> Names(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(where, "a list of object names");
        var l = new List<string>();
        foreach (var e in v.EnumerateArray())
            l.Add(e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0 ? e.GetString()! : throw Bad(where, "a list of object names"));
        return l;
    }

    private static object? Value(Type t, JsonElement v, string where)
    {
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Bad(where, "a whole number");
        if (t == typeof(float))
        {
            if (v.ValueKind != JsonValueKind.Number) throw Bad(where, "a number");
            var f = v.GetSingle();
            return float.IsFinite(f) ? f : throw Bad(where, "a finite number");
        }
        if (t == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(where, "true or false") };
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(where, "a text");
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var e) && Enum.IsDefined(t, e!)) return e;
            throw Bad(where, "one of " + string.Join(", ", Enum.GetNames(t)));
        }
        if (t == typeof(Vector3))
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Bad(where, "a list of three numbers");
            return new Vector3((float)Value(typeof(float), v[0], where)!, (float)Value(typeof(float), v[1], where)!, (float)Value(typeof(float), v[2], where)!);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind != JsonValueKind.Array) throw Bad(where, "a list");
            var et = t.GetGenericArguments()[0];
            var items = new List<object?>();
            int k = 0;
            foreach (var e in v.EnumerateArray()) items.Add(Value(et, e, $"{where}[{k++}]"));
            return new ListValue(t, items);
        }
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) != null)
        {
            if (v.ValueKind != JsonValueKind.Object) throw Bad(where, "an object");
            var sets = new List<(FieldInfo, object?)>();
            foreach (var p in v.EnumerateObject())
            {
                var f = t.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                if (f == null || f.IsInitOnly) throw new TemplateFormatException($"{where}: '{t.Name}' has no field '{p.Name}'");
                sets.Add((f, Value(f.FieldType, p.Value, $"{where}/{p.Name}")));
            }
            return new RecordValue(t, sets);
        }
        throw new TemplateFormatException($"{where}: a field of type {t.Name} cannot be authored");
    }

    private static object? Fresh(object? v) => v is ICloneableValue c ? c.Copy() : v;

    /// <summary>Each copy of a map gets its own lists and records.</summary>
    private sealed record ListValue(Type Type, List<object?> Items) : ICloneableValue
    {
        public object Copy()
        {
            var l = (System.Collections.IList)Activator.CreateInstance(Type)!;
            foreach (var i in Items) l.Add(Fresh(i));
            return l;
        }
    }

    private sealed record RecordValue(Type Type, List<(FieldInfo Field, object? Value)> Sets) : ICloneableValue
    {
        public object Copy()
        {
            var o = Activator.CreateInstance(Type)!;
            foreach (var (f, v) in Sets) f.SetValue(o, Fresh(v));
            return o;
        }
    }

    private static TemplateFormatException Bad(string where, string what) => new($"{where}: must be {what}");

    /// <summary>
    /// Resolves a built map's step references and refuses the map when one names nothing (or no step), when
    /// an object name they use is not unique, or when a step can be reached again from its own next steps.
    /// </summary>
    public static void Check(string map, HostScene scene)
    {
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var dup = new HashSet<string>(StringComparer.Ordinal);
        var all = new List<SceneObject>();
        foreach (var r in scene.Roots) Walk(r.Transform, all);
        foreach (var o in all) if (!byName.TryAdd(o.Name, o)) dup.Add(o.Name);

        SceneObject Find(string name, string who)
        {
            if (dup.Contains(name)) throw new TemplateFormatException($"map '{map}': {who} names '{name}', which more than one object is called");
            return byName.TryGetValue(name, out var o) ? o : throw new TemplateFormatException($"map '{map}': {who} names '{name}', which is not in the map");
        }
        Tutorial_Trigger Step(string name, string who) =>
            Find(name, who).GetComponent<Tutorial_Trigger>() ?? throw new TemplateFormatException($"map '{map}': {who} names '{name}', which carries no step");

        foreach (var o in all)
        {
            if (o.GetComponent<Tutorial_RefreshMgr>() is { TutorialStepNames: { } roots } mgr)
            {
                mgr.TutorialSteps.Clear();
                foreach (var n in roots) mgr.TutorialSteps.Add(Step(n, $"'{o.Name}'"));
                mgr.TutorialStepNames = null;
            }
            foreach (var s in o.GetComponents<Tutorial_Trigger>())
            {
                if (s.NextTriggerNames is { Count: > 0 } next)
                {
                    s.NextTrigger.Clear();
                    foreach (var n in next) s.NextTrigger.Add(Step(n, $"'{o.Name}'"));
                    s.NextTriggerNames = null;
                }
                if (s is Tutorial_SetGameObjActive { ObjName: { } objName } set) set.Obj = Find(objName, $"'{o.Name}'");
            }
        }
        // The children's steps are what a step without an authored list runs; they join the graph here too.
        foreach (var o in all) foreach (var s in o.GetComponents<Tutorial_Trigger>()) s.OnInit();

        var state = new Dictionary<Tutorial_Trigger, int>(ReferenceEqualityComparer.Instance);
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
        foreach (var o in all) foreach (var s in o.GetComponents<Tutorial_Trigger>()) Visit(s);
    }

    private static void Walk(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into);
    }
}
