/*
 * Lists the ways to fill; None is zero, so default means no method.
 */
namespace Phalanx.Host.Ui;

public enum FillMethod { None, Horizontal, Vertical, Radial90, Radial180, Radial360 }
