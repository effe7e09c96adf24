/*
 * Lists the kinds of button; an unset field is Common, the zero value.
 */
namespace Phalanx.Host.Ui;

public enum ButtonMode { Common, Check, Radio }
