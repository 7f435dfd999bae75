/*
 * Grades log lines by severity; GameLog.Write maps each to Serilog's level, unlisted values to
 * Information.
 */
namespace Tarnhollow.Engine;

public enum LogLevel
{
    Debug,
    Information,
    Warning,
    Error,
}
