/*
 * Shifts all lines together in TextLayout; Middle and Bottom start above the box when the lines
 * are taller.
 */
namespace Phalanx.Host.Ui;

public enum TextVerticalAlign { Top, Middle, Bottom }
