/*
 * Sets where TextLayout starts each line: 0, half the spare width, or all of it.
 */
namespace Phalanx.Host.Ui;

public enum TextAlign { Left, Center, Right }
