namespace Phalanx.Host.Presentation;

/// <summary>Where an animator's current state stands.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
