namespace Phalanx.Host.DevGui;

public enum GuiCommandKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,
    /// <summary>A one-pixel rectangle outline.</summary>
    Frame,
    /// <summary>Text placed in <see cref="GuiCommand.Rect"/> by <see cref="GuiCommand.Align"/>; lines split at '\n'.</summary>
    Text,
    /// <summary>From here on nothing draws outside <see cref="GuiCommand.Rect"/> (already intersected with outer clips).</summary>
    Clip,
}
