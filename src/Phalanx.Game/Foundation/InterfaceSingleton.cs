namespace Phalanx.Game.Foundation;

/// <summary>The set-up hook of a plain singleton.</summary>
public interface InterfaceSingleton
{
    void Inite();
}
