/*
 * Chooses whether Stop lets live particles run out their lifetime or finishes the system at once.
 */
namespace Phalanx.Host.Presentation;

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }
