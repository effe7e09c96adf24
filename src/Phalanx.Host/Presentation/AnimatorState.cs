/*
 * Holds one unchanging controller state: the name by which transitions refer to it, and an
 * optional clip whose length and loop flag are read through, giving 0 and false without one.
 */
namespace Phalanx.Host.Presentation;

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public float Length => Clip?.Length ?? 0f;
    public bool Loop => Clip?.Loop ?? false;
}
