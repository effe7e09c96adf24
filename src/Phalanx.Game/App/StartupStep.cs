namespace Phalanx.Game.App;

/// <summary>The steps of start-up, in the order it takes them.</summary>
[Flags]
public enum StartupStep
{
    None = 0,
    SdkInit = 1 << 0,
    GuestLogin = 1 << 1,
    ServerLogin = 1 << 2,
    ServerTime = 1 << 3,
    GameData = 1 << 4,
    DealOrders = 1 << 5,
    HandedOver = 1 << 6,
}
