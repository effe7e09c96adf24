namespace Phalanx.Host.Physics;

/// <summary>Receives the physics world's trigger contacts; implemented by components on either object.</summary>
public interface IContactHandler
{
    void OnContactEnter(Collider other);
    void OnContactExit(Collider other);
}
