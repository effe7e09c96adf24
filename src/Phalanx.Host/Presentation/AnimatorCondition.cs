namespace Phalanx.Host.Presentation;

/// <summary>One test on a parameter; If/IfNot test bools and triggers.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
