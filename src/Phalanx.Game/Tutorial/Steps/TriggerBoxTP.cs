/*
 * Shape of a StaticTrigger's area: Radius around the object, or its box collider's corners.
 */
namespace Phalanx.Game.Tutorial.Steps;

public enum TriggerBoxTP { CIRCLE = 0, BOX2D = 1 }
