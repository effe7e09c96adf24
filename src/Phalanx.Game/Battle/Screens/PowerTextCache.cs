using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Screens;

/// <summary>A power label's last text: formats only when the power would read differently.</summary>
internal struct PowerTextCache
{
    private long key;
    private string[]? suffixes;
    private bool set;

    /// <summary>True when a label showing the last power would need a new text for <paramref name="power"/>.</summary>
    public bool Changes(int power)
    {
        var k = PowerTextKey.Of(power);
        // A language switch brings other suffixes: the text is rebuilt then too.
        if (set && k != PowerTextKey.None && k == key && ReferenceEquals(suffixes, LogicTool.uniData)) return false;
        set = k != PowerTextKey.None;
        key = k;
        suffixes = LogicTool.uniData;
        return true;
    }

    public void Forget() => set = false;
}
