namespace Phalanx.Game.DailyTasks;

/// <summary>One step of the animated experience bar, made from one experience event.</summary>
public sealed class EXPAddTask
{
    /// <summary>Shown value, advanced while animating.</summary>
    public long aLast;
    public long aNext;
    /// <summary>Experience per level.</summary>
    public long aFixed;
    public bool aLvup;
    /// <summary>Level shown during the step.</summary>
    public int aLastLV;
    public int aNextLV;
    public bool aComplete;
    public bool aLvuped;
}
