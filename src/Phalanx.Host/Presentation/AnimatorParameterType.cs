/*
 * Tags the kind of each controller parameter, which AnimatorLayout keeps per slot beside a float
 * default.
 */
namespace Phalanx.Host.Presentation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
