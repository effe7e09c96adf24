/*
 * Selects a camera's depth texture setting; None is the zero value, so a new Camera starts with
 * it.
 */
namespace Phalanx.Host.Presentation;

public enum DepthTextureMode { None, Depth, DepthNormals }
