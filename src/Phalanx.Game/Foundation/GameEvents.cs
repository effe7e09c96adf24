using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Foundation.Time;

namespace Phalanx.Game.Foundation;

/// <summary>
/// Every event the game raises or listens to, with its payload. A name read from data is looked up here with
/// <see cref="Find"/>, so a map cannot wait for an event that nothing raises.
/// </summary>
public static class GameEvents
{
    private static readonly Dictionary<string, NamedEvent> byName = new(StringComparer.Ordinal);

    // Money and energy changed.
    public static readonly GameEvent Coin = None("Coin");
    public static readonly GameEvent Diamonds = None("Diamonds");
    public static readonly GameEvent Physical = None("Physical");

    /// <summary>The game's now passed a local midnight; raised while the stored day is still the old one.</summary>
    public static readonly GameEvent NewDay = None(DateTimeEventDispitcher.NewDay);

    // Red dots to redraw.
    public static readonly GameEvent UpdateShopBtnRed = None("UpdateShopBtnRed");
    public static readonly GameEvent UpdateHeroBtnRed = None("UpdateHeroBtnRed");
    public static readonly GameEvent UpdateSoldierBtnRed = None("UpdateSoldierBtnRed");
    public static readonly GameEvent UpdateSkillBtnRed = None("UpdateSkillBtnRed");
    public static readonly GameEvent RefreshDaliyTaskRedPoint = None("Refresh_DaliyTask_RedPoint");
    public static readonly GameEvent RefreshAchievementRedPoint = None("Refresh_Achievement_RedPoint");

    /// <summary>Unlock counters changed: the feature unlocks are checked again.</summary>
    public static readonly GameEvent RefreshFuncOpen = None("RefreshFuncOpen");

    /// <summary>A feature was unlocked.</summary>
    public static readonly GameEvent UnlockFuncOpens = None("UnlockFuncOpens");

    // The shop and its offers.
    public static readonly GameEvent ShopNewDay = None("ShopNewDay");
    public static readonly GameEvent ShopNewGift = None("ShopNewGift");
    public static readonly GameEvent TimeGiftRefresh = None("TimeGiftRefresh");
    public static readonly GameEvent RefreshFirstRecharge = None("RefreshFirstRecharge");

    /// <summary>A shop offer became visible; carries its id.</summary>
    public static readonly ValueEvent<int> UnlockShopShow = Value<int>("UnlockShopShow");

    /// <summary>A purchase ended: [int recharge id, bool granted].</summary>
    public static readonly ArrayEvent Recharge = Array("Recharge");

    // The player.
    public static readonly GameEvent Rename = None("Rename");
    public static readonly GameEvent FightHero = None("FightHero");
    public static readonly GameEvent ChangeCardSeason = None("ChangeCardSeason");

    /// <summary>Progress for tasks and achievements: [<see cref="TaskTP"/> kind, int amount].</summary>
    public static readonly ArrayEvent TaskRefresh = Array("TASK_REFRESH");

    /// <summary>Season-pass experience gained.</summary>
    public static readonly ValueEvent<long> PassCardExpAdd = Value<long>(BattlePassMgr.EXPADD);

    /// <summary>
    /// The season-pass bar moved: [long from, long to, long per level, bool levelled up, int level before, int level after].
    /// </summary>
    public static readonly ArrayEvent PassCardExpAddRefresh = Array(BattlePassMgr.EXPADD_REFRESH);

    // Guides: each carries the guide id.
    public static readonly ValueEvent<int> GuideClick = Value<int>("GuideClick");
    public static readonly ValueEvent<int> GuideEnd = Value<int>("GuideEnd");
    public static readonly ValueEvent<int> RefreshEndGuide = Value<int>("RefreshEndGuide");

    // The battle's phases and counts.
    public static readonly GameEvent SceneReady = None("SceneReady");
    public static readonly GameEvent SceneGo = None("SceneGo");
    public static readonly GameEvent LeftArmyNum = None("LeftArmyNum");
    public static readonly GameEvent ShowPalyerArmyPower = None("ShowPalyerArmyPower");

    /// <summary>The player's legion's follower count after a recruit or a loss.</summary>
    public static readonly ValueEvent<int> RefreshSoldierNum = Value<int>("RefreshSoldierNum");

    public static readonly ValueEvent<int> AddSoldierNum = Value<int>("AddSoldierNum");

    /// <summary>A soldier joined the player's legion; null when the legion absorbed one it had no unit for.</summary>
    public static readonly ValueEvent<BattleActor?> EatSolider = Value<BattleActor?>("EatSolider");

    public static readonly ValueEvent<BattleActor> AddBigSoldier = Value<BattleActor>("AddBigSoldier");
    public static readonly ValueEvent<BattleActor> EatBigSoldier = Value<BattleActor>("EatBigSoldier");

    /// <summary>The team of the player's locked target, −1 for none.</summary>
    public static readonly ValueEvent<int> ChangeCampLock = Value<int>("ChangeCampLock");

    /// <summary>A member of the player's legion got a buff: [its buff map, pick-up position or zero, int buff id].</summary>
    public static readonly ArrayEvent RefreshAddBuff = Array("RefreshAddBuff");

    /// <summary>A buff of the player's legion ended; carries its id.</summary>
    public static readonly ValueEvent<int> RefreshDelBuff = Value<int>("RefreshDelBuff");

    /// <summary>A legion was killed by another.</summary>
    public static readonly ValueEvent<KillNews> RefreshKill = Value<KillNews>("RefreshKill");

    /// <summary>[float seconds, float strength]. The no-payload kind of the same name reaches no camera.</summary>
    public static readonly ArrayEvent ShakeCamera = Array("ShakeCamera");

    // Tutorial cues from the battle, each with the refresh id, team, position or joystick state named.
    public static readonly ValueEvent<int> TutorialRecurited = Value<int>("TUTORIAL_RECURITED");
    public static readonly ValueEvent<int> TutorialChestRecurited = Value<int>("TUTORIAL_CHEST_RECURITED");
    public static readonly ValueEvent<int> OnBuffRecurit = Value<int>("ON_BUFF_RECURIT");
    public static readonly ValueEvent<Vector3> TutorialAiDead = Value<Vector3>("TUTORIAL_AI_DEAD");
    public static readonly ValueEvent<int> TutorialLegionAttack = Value<int>("TUTORIAL_LEGION_ATTACK");
    public static readonly ValueEvent<JoysticState> TutorialLegionMove = Value<JoysticState>("TUTORIAL_LEGION_MOVE");

    /// <summary>The event of that exact name, or null when the game has none.</summary>
    public static NamedEvent? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Every event, for checks over all of them.</summary>
    public static IReadOnlyCollection<NamedEvent> All => byName.Values;

    internal static NamedEvent Typed(string name) =>
        byName.TryGetValue(name, out var e) ? e : throw new InvalidOperationException($"'{name}' is not one of the game's events");

    private static GameEvent None(string name) => Keep(new GameEvent(name));
    private static ValueEvent<T> Value<T>(string name) => Keep(new ValueEvent<T>(name));
    private static ArrayEvent Array(string name) => Keep(new ArrayEvent(name));

    private static E Keep<E>(E e) where E : NamedEvent
    {
        // Two descriptors of one name would split its listeners between two payload types.
        if (!byName.TryAdd(e.Name, e)) throw new InvalidOperationException($"event '{e.Name}' is declared twice");
        return e;
    }
}
