using System.Globalization;
using Phalanx.Bench;

var which = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
int Option(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
var frames = Option("--frames", 900);
var seed = Option("--seed", 1);
// "--units 1000,4000" runs only those sizes of the sweep.
var unitsAt = Array.IndexOf(args, "--units");
var sweepUnits = unitsAt >= 0 && unitsAt + 1 < args.Length
    ? args[unitsAt + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
    : null;

if (which is "all" or "physics") PhysicsScenario.Run();
if (which is "all" or "scene") SceneScenario.Run();
if (which is "all" or "standard") BattleScenario.Run("standard", frames, seed);
if (which is "all" or "melee") BattleScenario.Run("melee", frames, seed);
if (which is "all" or "sweep") BattleScenario.Run("sweep", frames, seed, sweepUnits);
// "play --seeds 3 --stages 0,5" plays measured battles; "all" plays one seed of the first stage only.
var stagesAt = Array.IndexOf(args, "--stages");
var stages = stagesAt >= 0 && stagesAt + 1 < args.Length
    ? args[stagesAt + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
    : new[] { 0 };
if (which is "all" or "play") PlayScenario.Run(Option("--seeds", which == "play" ? 10 : 1), seed, stages);
// Drawn, so only when asked for by name: it needs a display (or xvfb-run) and a GL driver.
if (which is "render") RenderScenario.Run(frames, seed, args);
