namespace Phalanx.Host.Presentation;

/// <summary>What happens when a system has stopped and its last particle is gone.</summary>
public enum ParticleStopAction { None, Disable, Destroy, Callback }
