namespace Phalanx.Host.DevGui;

/// <summary>Keys the GUI reads from its input (text editing and the like).</summary>
public enum GuiKey { Enter, Backspace, Delete, Escape, Tab, Up, Down, Left, Right, Home, End }
