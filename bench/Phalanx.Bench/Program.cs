using Phalanx.Bench;

var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "physics") PhysicsScenario.Run();
if (which is "all" or "scene") SceneScenario.Run();
