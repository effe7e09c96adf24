namespace Phalanx.Game.Battle;

public static partial class Formula
{
    // TODO(#4): read the saved account (Player.Inst.PlayerData: CurStage, EquipAttrList, SkillAttrList)
    // and FuncOpenMGR.IsFuncOpen(1010) once the player data lands; until then nothing is owned,
    // the ladder stands at 0 and the equipment feature is closed.
    internal static Func<int> CurStage = static () => 0;
    internal static Func<int, int> OwnedEquipLevel = static _ => 0;
    internal static Func<int, int> OwnedSkillLevel = static _ => 0;
    internal static Func<bool> EquipOpen = static () => false;

    /// <summary>The equipment feature: its bonus counts only once the feature is open.</summary>
    public const int EquipFuncId = 1010;

    public static int CurStageLevelStage() => StageLevelStage(CurStage());

    public static void EquipHpAndAtk(int aEquipID, out float aHp, out float aAtk) =>
        EquipHpAndAtk(aEquipID, OwnedEquipLevel(aEquipID), out aHp, out aAtk);

    public static void EquipAddRato(int aID, out float aHp, out float aAtk) =>
        EquipAddRato(aID, EquipOpen(), OwnedEquipLevel, out aHp, out aAtk);

    public static int SkillLevelParam(int aID) => SkillLevelParam(aID, OwnedSkillLevel(aID));
}
