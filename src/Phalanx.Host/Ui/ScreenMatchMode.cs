/*
 * Lists the screen matching choices; MatchWidthOrHeight is zero and so the default.
 */
namespace Phalanx.Host.Ui;

public enum ScreenMatchMode { MatchWidthOrHeight, MatchWidth, MatchHeight }
