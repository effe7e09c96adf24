/*
 * Selects the axes ScrollPane drags and snaps along; Vertical, being zero, is the pane's initial
 * Direction.
 */
namespace Phalanx.Host.Ui;

public enum ScrollDirection { Vertical, Horizontal, Both }
