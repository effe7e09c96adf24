using Phalanx.Game.Battle;

namespace Phalanx.Game.DevTools;

/// <summary>One hero of the test battle: its character, its skills, its kind and the unit placed for it.</summary>
public sealed class TestData
{
    public int configID;
    public List<int> skillIDs = new();
    public int teamID;
    public EUnitType eType = EUnitType.AI_HERO;
    public BattleActor? aHero;
}
