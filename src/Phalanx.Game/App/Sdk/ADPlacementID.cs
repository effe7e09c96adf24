/*
 * Holds the id strings meant for SDKHelper.LookVideo, which hands its id unchanged to
 * SDKManager.ShowAdVideo. They are compile-time constants, so another assembly using one must be
 * rebuilt when its value changes.
 */
namespace Phalanx.Game.App.Sdk;

/// <summary>Rewarded-video placement ids.</summary>
public static class ADPlacementID
{
    public const string BattleBuff1 = "400001";
    public const string BattleBuff2 = "400002";
    public const string BattleRwdBuff = "400003";
    public const string WinRwdBox = "400004";
    public const string BattleRwdBox = "400005";
    public const string AddActionPoint = "400006";
    public const string OfflineRwd = "400007";
    public const string PasscardRwd = "400008";
    public const string Shop_OpenSampleRwdBox = "400009";
    public const string Shop_OpenRareRwdBox = "400010";
    public const string Shop_OpenLegendRwdBox = "400011";
    public const string Shop_OpenRwdBox = "400012";
    public const string SignIn = "400013";
    public const string DrogSeniorChest = "200028";
}
