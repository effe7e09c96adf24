namespace Phalanx.Game.Audio;

/// <summary>Battle moments that can vibrate, as bit values (the vibration tuning text writes them so).</summary>
public enum VibrateTP
{
    Nono = 0,
    Kill_Hero = 1,
    Kill_Any = 2,
    Solider_Added = 4,
    Recruited_Buff = 8,
    Recruited_Chest = 16,
}
