using Phalanx.Game.Progression;
using Phalanx.Game.Unlocks;

namespace Phalanx.Game.Battle;

public static partial class Formula
{
    /// <summary>The equipment feature: its bonus counts only once the feature is open.</summary>
    public const int EquipFuncId = 1010;

    /// <summary>The saved account, or none before a save was loaded (then nothing is owned).</summary>
    private static Account? PlayerAccount => Phalanx.Game.Progression.Player.Inst.PlayerData;

    public static int CurStageLevelStage() => StageLevelStage(Phalanx.Game.Progression.Player.Inst.ShownStage);

    private static int OwnedEquipLevel(int aEquipID) =>
        PlayerAccount?.EquipAttrList.Data.TryGetValue(aEquipID, out var e) == true ? e.Level : 0;

    private static int OwnedSkillLevel(int aID) =>
        PlayerAccount?.SkillAttrList.Data.TryGetValue(aID, out var s) == true ? s.Level : 0;

    public static void EquipHpAndAtk(int aEquipID, out float aHp, out float aAtk) =>
        EquipHpAndAtk(aEquipID, OwnedEquipLevel(aEquipID), out aHp, out aAtk);

    public static void EquipAddRato(int aID, out float aHp, out float aAtk) =>
        EquipAddRato(aID, PlayerAccount != null && FuncOpenMGR.Inst.IsFuncOpen(EquipFuncId), OwnedEquipLevel, out aHp, out aAtk);

    public static int SkillLevelParam(int aID) => SkillLevelParam(aID, OwnedSkillLevel(aID));
}
