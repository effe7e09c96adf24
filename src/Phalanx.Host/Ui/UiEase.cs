/*
 * Names the easing curves a UI tween can ask for; UiEasing maps them to engine curves.
 */
namespace Phalanx.Host.Ui;

public enum UiEase { Linear, QuadIn, QuadOut, QuadInOut, CubicIn, CubicOut, CubicInOut, SineIn, SineOut, SineInOut, BackOut, BounceOut }
