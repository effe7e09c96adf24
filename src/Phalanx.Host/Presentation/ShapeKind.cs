/*
 * Lists the shapes a ShapeRenderer can hold, Capsule by default.
 */
namespace Phalanx.Host.Presentation;

public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Cone, Disc, Quad }
