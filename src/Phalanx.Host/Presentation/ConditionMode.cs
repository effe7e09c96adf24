/*
 * Names the test a condition applies to its parameter; AnimatorLayout copies it unchanged when
 * compiling.
 */
namespace Phalanx.Host.Presentation;

public enum ConditionMode { Equals, NotEqual, Greater, Less, If, IfNot }
