namespace Phalanx.Game.Config;

/// <summary>Selects the text and price columns.</summary>
public enum ELanguageType
{
    CHN = 0,
    ENG = 1,
}
