/*
 * Lists the shapes a graph can take, with Empty as the zero default.
 */
namespace Phalanx.Host.Ui;

public enum GraphShape { Empty, Rect, Ellipse }
