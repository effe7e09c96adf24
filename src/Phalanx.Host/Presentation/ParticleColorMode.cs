/*
 * Tells which form a ParticleColor holds; its factory methods set Color or TwoColors.
 */
namespace Phalanx.Host.Presentation;

public enum ParticleColorMode { Color, Gradient, TwoColors, TwoGradients, RandomColor }
