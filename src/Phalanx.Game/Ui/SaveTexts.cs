namespace Phalanx.Game.Ui;

/// <summary>The language rows of what the player is told when saving fails.</summary>
public static class SaveTexts
{
    public const int ReadOnly = 120100;
    public const int Damaged = 120101;
    public const int FullStillTrying = 120102;
    public const int FullBlocked = 120103;
    public const int OtherStillTrying = 120104;
    public const int OtherBlocked = 120105;
    public const int Retry = 119003;
    public const int Quit = 120107;
}
