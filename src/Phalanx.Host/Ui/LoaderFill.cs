/*
 * Lists the loader's fill choices; a field never assigned holds None, value zero.
 */
namespace Phalanx.Host.Ui;

public enum LoaderFill { None, Scale, ScaleMatchHeight, ScaleMatchWidth, ScaleFree, ScaleNoBorder }
