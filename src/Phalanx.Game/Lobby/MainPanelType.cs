namespace Phalanx.Game.Lobby;

/// <summary>The lobby pages; a value is also the page's index in the list, the controller and the child panels.</summary>
public enum MainPanelType
{
    ShopPanel = 0,
    LeaderUpPanel = 1,
    CombatPanel = 2,
    SoldierUpPanel = 3,
    SkillUpPanel = 4,
}
