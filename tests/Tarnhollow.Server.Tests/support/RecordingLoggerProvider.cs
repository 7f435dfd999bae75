using Microsoft.Extensions.Logging;

namespace Tarnhollow.Server.Tests.Support;

/// <summary>Sends every category of a server's log to one recorder.</summary>
public sealed class RecordingLoggerProvider(LogRecorder recorder) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => recorder;

    public void Dispose()
    {
    }
}
