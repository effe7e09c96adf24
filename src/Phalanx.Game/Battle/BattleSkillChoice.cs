using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;

namespace Phalanx.Game.Battle;

/// <summary>Which skills a unit gets when it is set up, by its kind.</summary>
public static class BattleSkillChoice
{
    /// <summary>A bracket list of ids ("[1,2]"); "0" or an empty text is no list.</summary>
    public static List<int> BracketList(string? text) => new(Ids(text));

    // Table texts are few and never change while the game runs, so each is read once; units set up and AI
    // skill checks read the same few lists many times a second. Games run side by side in one process (the
    // tests, the measured battles), so the list is shared between threads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int[]> parsed = new(StringComparer.Ordinal);

    /// <summary>The ids of a bracket list, read once per text; the array is shared and must not be written.</summary>
    public static int[] Ids(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<int>();
        if (parsed.TryGetValue(text, out var ids)) return ids;
        LogicTool.StringToArray(text, out var read);
        return parsed.GetOrAdd(text, read ?? Array.Empty<int>());
    }

    public static List<int> SkillsFor(BattleActor unit)
    {
        var result = new List<int>();
        SkillsFor(unit, result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with the skills of <paramref name="unit"/>.</summary>
    public static void SkillsFor(BattleActor unit, List<int> result)
    {
        result.Clear();
        var account = Player.Inst.PlayerData;
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(unit.CharacterID);
        var own = row != null ? Ids(row.Skill) : Array.Empty<int>();
        switch (unit.UnitType)
        {
            case EUnitType.PLAYER:
                if (account == null) break;
                foreach (var id in account.FightSkillIDs.Data ?? Array.Empty<int>())
                    if (id != 0) result.Add(Formula.SkillLevelParam(id));
                if (own.Length > 0 && account.HeroAttrList.Data.TryGetValue(unit.CharacterID, out var hero))
                {
                    var up = TavManager.GetSingleton().HeroUpTable?.GetDataByID(unit.CharacterID);
                    var unlock = up != null ? Ids(up.SkillUnLock) : Array.Empty<int>();
                    for (int i = 0; i < own.Length && i < unlock.Length; i++)
                        if (hero.Level >= unlock[i]) result.Add(own[i]);
                }
                break;
            case EUnitType.AI_HERO:
            {
                var loot = TavManager.GetSingleton().StageLootTable;
                if (loot == null) break;
                var cur = account?.CurStage ?? 0;
                var stage = cur < loot.RowNum ? cur : loot.RowNum - 1;
                var lootRow = loot.GetDataByID(stage);
                if (lootRow == null) break;
                unit.AISkillParameter = lootRow.SkillParameter;
                for (int i = 0; i < lootRow.defaultSkill && i < own.Length; i++) result.Add(own[i]);
                if (lootRow.SkillNumber > 0)
                {
                    var library = BracketList(lootRow.SkillLibrary);
                    var r = RandomStreams.Rules;
                    for (int i = library.Count - 1; i > 0; i--)
                    {
                        var j = r.Range(0, i + 1);
                        (library[i], library[j]) = (library[j], library[i]);
                    }
                    for (int i = 0; i < lootRow.SkillNumber && i < library.Count; i++)
                        result.Add(library[i] * 10 + lootRow.EnemySkillRank);
                }
                break;
            }
            case EUnitType.SOLDIER:
                SoldierSkills(unit.CharacterID, result);
                break;
        }
    }

    /// <summary>Adds to <paramref name="result"/> the skills a soldier of kind <paramref name="characterId"/> gets: its
    /// own, once the player's soldier of that kind has the level that unlocks them.</summary>
    public static void SoldierSkills(int characterId, List<int> result)
    {
        var account = Player.Inst.PlayerData;
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(characterId);
        var own = row != null ? Ids(row.Skill) : Array.Empty<int>();
        if (own.Length > 0 && account != null && account.SoldierAttrList.Data.TryGetValue(characterId, out var soldier))
        {
            var up = TavManager.GetSingleton().SoldierUpTable?.GetDataByID(characterId);
            if (up != null && soldier.Level >= up.SkillUnlock) result.AddRange(own);
        }
    }
}
