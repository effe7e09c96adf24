/*
 * Names the nine positions at which text sits inside its box.
 */
namespace Phalanx.Host.DevGui;

public enum GuiAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
