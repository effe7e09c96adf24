/*
 * Severity of a log line; HostLog's console fallback skips Info.
 */
namespace Phalanx.Host.Diagnostics;

public enum LogLevel { Info, Warning, Error }
