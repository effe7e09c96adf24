/*
 * Turns the engine fields of a template node's JSON record into components on scene objects, in
 * two stages. Parse reads a record through the nested Reader, which checks field names, types and
 * ranges, and turns each part into a delegate that holds values already checked; Apply later runs
 * those delegates on each new object. ForTree does this for a whole node tree and returns one
 * callback that finds a node's parts by the node instance. A malformed part is refused with an
 * error naming its place while parsing, before any object exists.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Templates;

/// <summary>
/// The engine components a template node may carry, read from optional fields of its record:
/// "colliders", "body", "controller", "agent", "animator", "shape", "line", "particles" and "camera".
/// Parsed and checked once with the template; <see cref="Apply"/> adds fresh components to each copy.
/// Animator controllers are built once per template and shared by its copies.
/// </summary>
public sealed class EngineParts
{
    /// <summary>
    /// IsEngineField answers from this set, while Parse tests the same names one by one, so a new
    /// field needs both an entry here and a branch there. The comparison is ordinal: "Body" is not
    /// "body".
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
        { "colliders", "body", "controller", "agent", "animator", "shape", "line", "particles", "camera" };

    /// <summary>
    /// One delegate per component record, in the order Parse tests the fields and not the order of
    /// the JSON. Filled while parsing and only read afterwards.
    /// </summary>
    private readonly List<Action<SceneObject>> adders = new();

    private EngineParts() { }

    /// <summary>True for the fields read here, so kind builders can reject the rest.</summary>
    public static bool IsEngineField(string field) => Known.Contains(field);

    /// <summary>
    /// A record whose only engine field is an empty "colliders" list also counts as empty, so
    /// ForTree keeps no entry for it.
    /// </summary>
    public bool IsEmpty => adders.Count == 0;

    /// <summary>Reads a node's engine fields; <paramref name="where"/> names the node in errors.</summary>
    public static EngineParts Parse(JsonElement record, string where)
    {
        var parts = new EngineParts();
        // TryGetProperty throws on anything but an object, so other kinds of value leave here with
        // no parts.
        if (record.ValueKind != JsonValueKind.Object) return parts;
        if (record.TryGetProperty("colliders", out var cs))
        {
            // An explicit null is refused here, since its kind is not Array. The single-record
            // fields below refuse null as well, through Reader's constructor.
            if (cs.ValueKind != JsonValueKind.Array) throw Bad(where, "colliders", "a list");
            int i = 0;
            // Each entry gets its own delegate, so one object can carry several colliders. The
            // index goes into the error path: the second entry of node "x" reports as
            // "x/colliders[1]".
            foreach (var c in cs.EnumerateArray()) parts.adders.Add(Collider(new Reader(c, $"{where}/colliders[{i++}]")));
        }
        if (record.TryGetProperty("body", out var b)) parts.adders.Add(Body(new Reader(b, where + "/body")));
        if (record.TryGetProperty("controller", out var cc)) parts.adders.Add(Controller(new Reader(cc, where + "/controller")));
        if (record.TryGetProperty("agent", out var ag)) parts.adders.Add(Agent(new Reader(ag, where + "/agent")));
        if (record.TryGetProperty("animator", out var an)) parts.adders.Add(AnimatorPart(new Reader(an, where + "/animator")));
        if (record.TryGetProperty("shape", out var sh)) parts.adders.Add(Shape(new Reader(sh, where + "/shape")));
        if (record.TryGetProperty("line", out var ln)) parts.adders.Add(Line(new Reader(ln, where + "/line")));
        if (record.TryGetProperty("particles", out var ps)) parts.adders.Add(Particles(new Reader(ps, where + "/particles")));
        if (record.TryGetProperty("camera", out var ca)) parts.adders.Add(CameraPart(new Reader(ca, where + "/camera")));
        return parts;
    }

    /// <summary>
    /// Reads the engine fields of every node of a tree; the result adds them while the tree is made
    /// (<see cref="TemplateNode.Create"/>), or is null when no node carries any.
    /// </summary>
    public static Action<SceneObject, TemplateNode>? ForTree(TemplateNode root, string where)
    {
        // Keys are compared by identity, so two nodes with equal contents keep separate parts. The
        // callback therefore has to be given the very node instances of this tree, not copies of
        // them.
        var parts = new Dictionary<TemplateNode, EngineParts>(ReferenceEqualityComparer.Instance);
        Collect(root, where, parts);
        if (parts.Count == 0) return null;
        // Nodes without engine fields have no entry and are passed over.
        return (obj, node) => { if (parts.TryGetValue(node, out var p)) p.Apply(obj); };
    }

    /// <summary>
    /// Walks the tree depth first and extends the path at each level, as in
    /// "x/children[0]/children[2]", so an error deep in the tree can be traced to its node.
    /// </summary>
    private static void Collect(TemplateNode node, string where, Dictionary<TemplateNode, EngineParts> into)
    {
        var p = Parse(node.Record, where);
        if (!p.IsEmpty) into[node] = p;
        for (int i = 0; i < node.Children.Count; i++) Collect(node.Children[i], $"{where}/children[{i}]", into);
    }

    /// <summary>Adds this node's engine components to a copy.</summary>
    public void Apply(SceneObject obj)
    {
        foreach (var add in adders) add(obj);
    }

    // ----- physics -----

    private static Action<SceneObject> Collider(Reader r)
    {
        // One list serves all three shapes; each case below then reads the sizes it uses.
        r.Only("shape", "center", "radius", "height", "size", "trigger");
        // The empty fallback matches no case, so a collider without a "shape" is an error and not
        // some default shape.
        var shape = r.Text("shape", "");
        var center = r.Vec("center", Vector3.Zero);
        var trigger = r.Bool("trigger", false);
        switch (shape)
        {
            case "sphere":
            {
                var radius = r.Positive("radius", 0.5f);
                return o => { var c = o.AddComponent<SphereCollider>(); c.Center = center; c.Radius = radius; c.IsTrigger = trigger; };
            }
            case "capsule":
            {
                var radius = r.Positive("radius", 0.5f);
                var height = r.Positive("height", 2f);
                return o => { var c = o.AddComponent<CapsuleCollider>(); c.Center = center; c.Radius = radius; c.Height = height; c.IsTrigger = trigger; };
            }
            case "box":
            {
                var size = r.Vec("size", Vector3.One);
                // Zero is allowed on an axis, unlike a radius or height, which must be above 0.
                // Vec has already refused numbers that are not finite, so these three comparisons
                // are enough.
                if (size.X < 0 || size.Y < 0 || size.Z < 0) throw r.Bad("size", "three numbers of 0 or more");
                return o => { var c = o.AddComponent<BoxCollider>(); c.Center = center; c.Size = size; c.IsTrigger = trigger; };
            }
            default:
                throw r.Bad("shape", "\"sphere\", \"capsule\" or \"box\"");
        }
    }

    private static Action<SceneObject> Body(Reader r)
    {
        r.Only("velocity", "gravity", "kinematic");
        var velocity = r.Vec("velocity", Vector3.Zero);
        var gravity = r.Bool("gravity", false);
        var kinematic = r.Bool("kinematic", false);
        return o => { var b = o.AddComponent<RigidBody>(); b.Velocity = velocity; b.UseGravity = gravity; b.IsKinematic = kinematic; };
    }

    private static Action<SceneObject> Controller(Reader r)
    {
        r.Only("radius", "height", "center");
        var radius = r.Positive("radius", 0.5f);
        var height = r.Positive("height", 2f);
        // The fallback is fixed and does not follow "height": its y of 1 is half the default
        // height of 2, and a record with a height of 3 and no "center" still gets 1.
        var center = r.Vec("center", new Vector3(0f, 1f, 0f));
        return o => { var c = o.AddComponent<CharacterController>(); c.Radius = radius; c.Height = height; c.Center = center; };
    }

    private static Action<SceneObject> Agent(Reader r)
    {
        // The four numbers may be 0 but not negative.
        r.Only("speed", "acceleration", "angularSpeed", "stoppingDistance", "autoBraking", "enabled");
        var speed = r.NonNegative("speed", 3.5f);
        var accel = r.NonNegative("acceleration", 8f);
        var angular = r.NonNegative("angularSpeed", 120f);
        var stop = r.NonNegative("stoppingDistance", 0f);
        var braking = r.Bool("autoBraking", true);
        var enabled = r.Bool("enabled", true);
        return o =>
        {
            var a = o.AddComponent<NavAgent>();
            a.Speed = speed; a.Acceleration = accel; a.AngularSpeed = angular; a.StoppingDistance = stop; a.AutoBraking = braking;
            // The agent is added even when "enabled" is false; the flag is set last, once the
            // numbers are in place.
            a.Enabled = enabled;
        };
    }

    // ----- presentation -----

    private static Action<SceneObject> AnimatorPart(Reader r)
    {
        r.Only("name", "speed", "default", "parameters", "states", "transitions");
        // Built outside the returned delegate, so its states and transitions are checked once. A
        // later change to this controller through one copy is seen by the others.
        var controller = new AnimatorController(r.Text("name", "controller"));
        var speed = r.Float("speed", 1f);
        int i = 0;
        foreach (var p in r.List("parameters"))
        {
            var pr = new Reader(p, $"{r.Where}/parameters[{i++}]");
            pr.Only("name", "type", "default");
            // A missing "type" becomes the empty text and falls to the error, so the type must be
            // given.
            var type = pr.Text("type", "") switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw pr.Bad("type", "\"float\", \"int\", \"bool\" or \"trigger\""),
            };
            // The default is read as a number whatever the type: a "bool" parameter takes 1, while
            // a JSON true is refused.
            controller.AddParameter(pr.Required("name"), type, pr.Float("default", 0f));
        }
        i = 0;
        foreach (var s in r.List("states"))
        {
            var sr = new Reader(s, $"{r.Where}/states[{i++}]");
            sr.Only("name", "speed", "clip");
            // Stays null when "clip" is absent or null, which makes a state without a clip.
            AnimationClip? clip = null;
            if (sr.Has("clip"))
            {
                var cr = sr.Child("clip");
                cr.Only("name", "length", "loop", "events");
                var events = new List<AnimationEvent>();
                int k = 0;
                foreach (var e in cr.List("events"))
                {
                    var er = new Reader(e, $"{cr.Where}/events[{k++}]");
                    er.Only("time", "name");
                    events.Add(new AnimationEvent(er.NonNegative("time", 0f), er.Required("name")));
                }
                // Events keep the order of the record; they are not sorted by time here.
                clip = new AnimationClip(cr.Required("name"), cr.NonNegative("length", 1f), cr.Bool("loop", false), events.ToArray());
            }
            var name = sr.Required("name");
            // Transitions and "default" refer to states by name, so a name may occur once. The
            // test has to come before AddState, or the state would find itself.
            if (controller.FindState(name) != null) throw sr.Bad("name", "a name no other state has");
            controller.AddState(new AnimatorState(name, clip, sr.Float("speed", 1f)));
        }
        i = 0;
        // Transitions are read after all states, so they may name a state from anywhere in the
        // "states" list. Reading them earlier would make the FindState checks below refuse valid
        // names.
        foreach (var t in r.List("transitions"))
        {
            var tr = new Reader(t, $"{r.Where}/transitions[{i++}]");
            tr.Only("from", "to", "exitTime", "toSelf", "conditions");
            // An absent or null "from" is passed on as null and skips the state check below. An
            // empty text is not treated as absent: Required refuses it.
            var from = tr.Has("from") ? tr.Required("from") : null;
            var to = tr.Required("to");
            if (controller.FindState(to) == null) throw tr.Bad("to", "the name of a state");
            if (from != null && controller.FindState(from) == null) throw tr.Bad("from", "the name of a state");
            var conditions = new List<AnimatorCondition>();
            int k = 0;
            foreach (var c in tr.List("conditions"))
            {
                var cr = new Reader(c, $"{tr.Where}/conditions[{k++}]");
                cr.Only("parameter", "mode", "threshold");
                // The mode has no default: leaving it out ends in the error, while "threshold"
                // falls back to 0 for every mode.
                var mode = cr.Text("mode", "") switch
                {
                    "equals" => ConditionMode.Equals,
                    "notEqual" => ConditionMode.NotEqual,
                    "greater" => ConditionMode.Greater,
                    "less" => ConditionMode.Less,
                    "if" => ConditionMode.If,
                    "ifNot" => ConditionMode.IfNot,
                    _ => throw cr.Bad("mode", "\"equals\", \"notEqual\", \"greater\", \"less\", \"if\" or \"ifNot\""),
                };
                conditions.Add(new AnimatorCondition(cr.Required("parameter"), mode, cr.Float("threshold", 0f)));
            }
            // Has is asked first to keep "no exit time" (null) apart from an exit time of 0. The 1
            // passed as fallback is not reached, because the field is known to be present.
            float? exit = tr.Has("exitTime") ? tr.NonNegative("exitTime", 1f) : null;
            // A transition needs at least one condition or an exit time. An "exitTime" of 0 with
            // no conditions passes; leaving out both is refused.
            if (conditions.Count == 0 && exit == null) throw tr.Bad("conditions", "present when there is no exit time");
            controller.AddTransition(new AnimatorTransition(from, to, conditions.ToArray()) { ExitTime = exit, CanTransitionToSelf = tr.Bool("toSelf", false) });
        }
        // Without this field the controller's own DefaultState is left as it is. The check needs
        // the states to have been added already.
        if (r.Has("default"))
        {
            var d = r.Required("default");
            if (controller.FindState(d) == null) throw r.Bad("default", "the name of a state");
            controller.DefaultState = d;
        }
        // The controller is shared, but the speed is set on each copy's own Animator.
        return o => { var a = o.AddComponent<Animator>(); a.Controller = controller; a.Speed = speed; };
    }

    private static Action<SceneObject> Shape(Reader r)
    {
        r.Only("kind", "size", "offset", "color", "material");
        // Unlike a collider's "shape", the kind may be left out: an empty record gives a white
        // capsule of size 1, 2, 1.
        var kind = r.Text("kind", "capsule") switch
        {
            "box" => ShapeKind.Box,
            "sphere" => ShapeKind.Sphere,
            "capsule" => ShapeKind.Capsule,
            "cylinder" => ShapeKind.Cylinder,
            "cone" => ShapeKind.Cone,
            "disc" => ShapeKind.Disc,
            "quad" => ShapeKind.Quad,
            _ => throw r.Bad("kind", "one of box, sphere, capsule, cylinder, cone, disc, quad"),
        };
        var size = r.Vec("size", new Vector3(1f, 2f, 1f));
        var offset = r.Vec("offset", Vector3.Zero);
        var color = r.Color("color", Color.White);
        // The material record is checked now, but the material itself is made by Invoke below,
        // once per copy. With no record the factory is null and so is SharedMaterial.
        var material = MaterialOf(r);
        return o =>
        {
            var s = o.AddComponent<ShapeRenderer>();
            s.Kind = kind; s.Size = size; s.Offset = offset; s.Color = color; s.SharedMaterial = material?.Invoke();
        };
    }

    private static Action<SceneObject> Line(Reader r)
    {
        r.Only("width", "color", "points", "material");
        var width = r.NonNegative("width", 0.1f);
        var color = r.Color("color", Color.White);
        var points = new List<Vector3>();
        int i = 0;
        // Points are list entries and not named fields, so the static VecOf is called directly
        // with a path such as "x/line/points[1]".
        foreach (var p in r.List("points")) points.Add(Reader.VecOf(p, $"{r.Where}/points[{i++}]"));
        var material = MaterialOf(r);
        return o =>
        {
            var l = o.AddComponent<LineRenderer>();
            l.Width = width; l.Color = color; l.SharedMaterial = material?.Invoke();
            // The count is set before the positions are filled in, so that each index exists. With
            // no points the component's own count is left alone.
            if (points.Count > 0)
            {
                l.PositionCount = points.Count;
                for (int k = 0; k < points.Count; k++) l.SetPosition(k, points[k]);
            }
        };
    }

    private static Action<SceneObject> Particles(Reader r)
    {
        r.Only("duration", "loop", "playOnAwake", "lifetime", "speed", "size", "color", "colorMin", "colorMax", "rate",
            "radius", "shapeScale", "stopAction", "sheet", "material");
        var duration = r.NonNegative("duration", 5f);
        var loop = r.Bool("loop", true);
        var playOnAwake = r.Bool("playOnAwake", true);
        var lifetime = r.NonNegative("lifetime", 5f);
        // Float and not NonNegative: the speed may be below 0, unlike the duration, lifetime, size
        // and rate.
        var speed = r.Float("speed", 5f);
        var size = r.NonNegative("size", 1f);
        ParticleColor color;
        // Either end is enough to choose a range, and the missing one is white: "colorMin" [1, 0,
        // 0] alone gives red to white. "color" next to either end is refused, as it would be
        // ambiguous.
        if (r.Has("colorMin") || r.Has("colorMax"))
        {
            if (r.Has("color")) throw r.Bad("color", "absent when colorMin and colorMax are given");
            color = ParticleColor.Between(r.Color("colorMin", Color.White), r.Color("colorMax", Color.White));
        }
        else color = ParticleColor.Single(r.Color("color", Color.White));
        var rate = r.NonNegative("rate", 10f);
        var radius = r.NonNegative("radius", 1f);
        var shapeScale = r.Vec("shapeScale", Vector3.One);
        var stop = r.Text("stopAction", "none") switch
        {
            "none" => ParticleStopAction.None,
            "disable" => ParticleStopAction.Disable,
            "destroy" => ParticleStopAction.Destroy,
            "callback" => ParticleStopAction.Callback,
            _ => throw r.Bad("stopAction", "\"none\", \"disable\", \"destroy\" or \"callback\""),
        };
        // The values below are written to every copy, with or without a sheet; without one they
        // stay at one tile and one cycle, and Enabled is false.
        bool sheet = r.Has("sheet");
        int tilesX = 1, tilesY = 1, cycles = 1;
        float startFrame = 0f, frame = 0f;
        if (sheet)
        {
            var sr = r.Child("sheet");
            sr.Only("tilesX", "tilesY", "startFrame", "frameOverTime", "cycles");
            // Tile and cycle counts start at 1, so 0 is refused.
            tilesX = sr.Int("tilesX", 1, min: 1);
            tilesY = sr.Int("tilesY", 1, min: 1);
            startFrame = sr.NonNegative("startFrame", 0f);
            frame = sr.NonNegative("frameOverTime", 0f);
            cycles = sr.Int("cycles", 1, min: 1);
        }
        var material = MaterialOf(r);
        return o =>
        {
            var p = o.AddComponent<ParticleSystem>();
            p.Duration = duration; p.Loop = loop; p.PlayOnAwake = playOnAwake; p.StartLifetime = lifetime; p.StartSpeed = speed;
            p.StartSize = size; p.StartColor = color; p.RateOverTime = rate; p.ShapeRadius = radius; p.ShapeScale = shapeScale; p.StopAction = stop;
            var ts = p.TextureSheet;
            ts.Enabled = sheet; ts.NumTilesX = tilesX; ts.NumTilesY = tilesY; ts.StartFrame = startFrame; ts.FrameOverTime = frame; ts.CycleCount = cycles;
            // A renderer is added with every particle system, even when there is no material to
            // give it.
            var renderer = o.AddComponent<ParticleRenderer>();
            renderer.SharedMaterial = material?.Invoke();
        };
    }

    private static Action<SceneObject> CameraPart(Reader r)
    {
        r.Only("fov", "near", "far", "orthographic", "size", "cullingMask");
        var fov = r.Float("fov", 60f);
        // Both ends are excluded: 0 and 180 are refused.
        if (!(fov > 0f && fov < 180f)) throw r.Bad("fov", "between 0 and 180 degrees");
        var near = r.Positive("near", 0.3f);
        var far = r.Positive("far", 1000f);
        // Compared after the fallbacks are applied, so a "near" of 2000 with no "far" fails
        // against the default of 1000, and the error names "far".
        if (far <= near) throw r.Bad("far", "beyond 'near'");
        var ortho = r.Bool("orthographic", false);
        var size = r.Positive("size", 5f);
        // The fallback of -1 has all 32 bits set. Masks with the top bit set are negative as an
        // int, so the lower bound is int.MinValue, which lets every int through.
        var mask = r.Int("cullingMask", -1, min: int.MinValue);
        return o =>
        {
            var c = o.AddComponent<Camera>();
            c.FieldOfView = fov; c.NearClipPlane = near; c.FarClipPlane = far; c.Orthographic = ortho; c.OrthographicSize = size; c.CullingMask = mask;
        };
    }

    /// <summary>
    /// A material record makes one material per copy: effects change their shared material at run time
    /// (render queue, tint), and one copy's change must not reach another's.
    /// </summary>
    private static Func<Material>? MaterialOf(Reader r)
    {
        if (!r.Has("material")) return null;
        var mr = r.Child("material");
        mr.Only("name", "renderQueue", "shader", "color");
        var name = mr.Required("name");
        var queue = mr.Int("renderQueue", 3000, min: 0);
        var shader = mr.Text("shader", "");
        // Null keeps "no colour given" apart from white, so that a new material is left with its
        // own colour.
        var color = mr.Has("color") ? mr.Color("color", Color.White) : (Color?)null;
        return () =>
        {
            var m = new Material(name, queue) { ShaderName = shader };
            if (color is { } c) m.Color = c;
            return m;
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw" inside switch
    /// arms and conditional expressions.
    /// </summary>
    private static TemplateFormatException Bad(string where, string field, string what) => new($"{where}: '{field}' must be {what}");

    /// <summary>Reads one record with errors that name the record and the field.</summary>
    private readonly struct Reader
    {
        /// <summary>
        /// An element can be read only as long as its JsonDocument, and MapSceneSource disposes of
        /// its document when parsing ends. Delegates should therefore capture values already read,
        /// not a Reader.
        /// </summary>
        private readonly JsonElement e;
        public readonly string Where;

        public Reader(JsonElement e, string where)
        {
            // The lookups below throw their own errors on anything but an object; checking once
            // here lets them skip the test and gives a message with the path.
            if (e.ValueKind != JsonValueKind.Object) throw new TemplateFormatException($"{where}: expected an object");
            this.e = e;
            Where = where;
        }

        public TemplateFormatException Bad(string field, string what) => EngineParts.Bad(Where, field, what);

        /// <summary>
        /// Refuses misspelled fields, which would otherwise silently take their fallback. Names are
        /// case-sensitive, so a reader that gains a field must also add it to its Only call.
        /// </summary>
        public void Only(params string[] fields)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(fields, p.Name) < 0) throw new TemplateFormatException($"{Where}: unknown field '{p.Name}'");
        }

        /// <summary>
        /// Treats null as absent. The typed readers below do not: they use the fallback only when
        /// the field is missing, and refuse an explicit null.
        /// </summary>
        public bool Has(string field) => e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

        /// <summary>
        /// GetProperty throws when the field is missing, so callers ask Has first.
        /// </summary>
        public Reader Child(string field) => new(e.GetProperty(field), $"{Where}/{field}");

        public string Text(string field, string fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(field, "a text");
        }

        /// <summary>
        /// A missing field and an empty text give the same error, because the fallback is empty
        /// too. A text of spaces passes.
        /// </summary>
        public string Required(string field)
        {
            var s = Text(field, "");
            return s.Length > 0 ? s : throw Bad(field, "a text that is not empty");
        }

        public bool Bool(string field, bool fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(field, "true or false") };
        }

        public float Float(string field, float fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number) throw Bad(field, "a number");
            var f = v.GetSingle();
            // A number too large for a float, such as 1e39, can come back from GetSingle as
            // infinity, which is refused here.
            return float.IsFinite(f) ? f : throw Bad(field, "a finite number");
        }

        public float NonNegative(string field, float fallback)
        {
            // The fallback goes through the same check, so it must itself be in range. The same
            // holds for Positive.
            var f = Float(field, fallback);
            return f >= 0f ? f : throw Bad(field, "0 or more");
        }

        public float Positive(string field, float fallback)
        {
            var f = Float(field, fallback);
            return f > 0f ? f : throw Bad(field, "above 0");
        }

        public int Int(string field, int fallback, int min)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            // TryGetInt32 fails for fractions and for values outside the int range, so 3.5 and
            // 3000000000 are both refused. The minimum is tested only on a value that was read,
            // not on the fallback.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Bad(field, "a whole number");
            return i >= min ? i : throw Bad(field, $"{min} or more");
        }

        public Vector3 Vec(string field, Vector3 fallback) =>
            e.TryGetProperty(field, out var v) ? VecOf(v, $"{Where}/{field}") : fallback;

        public static Vector3 VecOf(JsonElement v, string where)
        {
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new TemplateFormatException($"{where}: must be a list of three numbers");
            var r = new float[3];
            for (int i = 0; i < 3; i++)
            {
                if (v[i].ValueKind != JsonValueKind.Number || !float.IsFinite(v[i].GetSingle()))
                    throw new TemplateFormatException($"{where}: must be a list of three numbers");
                r[i] = v[i].GetSingle();
            }
            return new Vector3(r[0], r[1], r[2]);
        }

        public Color Color(string field, Color fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            // Anything but an array counts as length 0 and so ends in the same error as a list of
            // the wrong length.
            int n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
            if (n is not (3 or 4)) throw Bad(field, "a list of three or four numbers from 0 to 1");
            // Starting from ones leaves the fourth channel at 1 when three numbers are given: [1,
            // 0, 0] becomes 1, 0, 0, 1.
            var c = new float[4] { 1f, 1f, 1f, 1f };
            for (int i = 0; i < n; i++)
            {
                if (v[i].ValueKind != JsonValueKind.Number) throw Bad(field, "a list of three or four numbers from 0 to 1");
                var f = v[i].GetSingle();
                // Values are refused, not clamped. An infinite result of GetSingle also fails this
                // range, so no separate finite check is needed.
                if (!(f >= 0f && f <= 1f)) throw Bad(field, "a list of three or four numbers from 0 to 1");
                c[i] = f;
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }

        public JsonElement[] List(string field)
        {
            // A missing list reads as empty, so callers can loop over it without asking Has; an
            // explicit null is refused by the next check.
            if (!e.TryGetProperty(field, out var v)) return [];
            if (v.ValueKind != JsonValueKind.Array) throw Bad(field, "a list");
            return v.EnumerateArray().ToArray();
        }
    }
}
