namespace Phalanx.Host.Presentation;

/// <summary>A named call at a time into a clip, delivered to the animated object's components.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
