/*
 * Waits out its duration through ActionInterval.Step and its empty Update; 0 ends at the first
 * step.
 */
namespace Phalanx.Game.Foundation.Actions;

public class DelayTime : ActionInterval
{
    public DelayTime(float duration) => Duration = duration;

    public static DelayTime Create(float duration) => new(duration);
}
