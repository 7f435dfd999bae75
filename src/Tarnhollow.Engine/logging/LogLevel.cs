namespace Tarnhollow.Engine;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
