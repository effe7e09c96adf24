/*
 * Names one node property; Visible is on or off, while Width and Height are numbers.
 */
namespace Phalanx.Host.Ui;

public enum TransitionProp { X, Y, Width, Height, ScaleX, ScaleY, Alpha, Rotation, Visible }
