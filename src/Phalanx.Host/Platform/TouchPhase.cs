/*
 * TouchInput.Sample chooses the phase by comparing a finger's positions between samples.
 */
namespace Phalanx.Host.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }
