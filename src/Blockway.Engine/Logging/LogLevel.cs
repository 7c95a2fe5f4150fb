/*
 * Severity by which sinks pick a line's prefix and output stream.
 */
namespace Blockway.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
