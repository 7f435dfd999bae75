using Microsoft.Extensions.Logging;

namespace Tarnhollow.Server.Tests.Support;

/// <summary>A logger that keeps what was logged, for tests that check what the server said.</summary>
public sealed class LogRecorder : ILogger
{
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (Lines) Lines.Add((logLevel, formatter(state, exception)));
    }
}
