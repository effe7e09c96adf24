// Stand-ins for members that later work builds (the shell).
// Each keeps the progression code working until the real one lands.

namespace Phalanx.Game.Progression.Pending;

/// <summary>The application shell as the save path sees it.</summary>
// TODO(#7): Main's upload of the five server copies.
public class Main
{
    public static Main? Instance { get; set; }

    public int PushCount { get; private set; }

    public void PushGameData() => PushCount++;
}
