namespace Phalanx.Host.Presentation;

/// <summary>An animation as the game knows it: a name, a length, whether it loops, and its events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false, params AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Events = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events { get; }
}
