namespace Phalanx.Host.Presentation;

/// <summary>Told when a particle system on the same object has stopped (its stop action is Callback).</summary>
public interface IParticleStoppedHandler
{
    void OnParticlesStopped();
}
