using Serilog;
using Serilog.Events;

namespace Tarnhollow.Engine;

/// <summary>
/// The three-level log, with a debug level below it for bookkeeping lines that would only be noise on the console.
/// Lines go to the configured Serilog sinks (console and a daily file for the game, nothing in tests) and to
/// <see cref="Written"/>, which tests and the host may watch.
/// </summary>
public sealed class GameLog : IDisposable
{
    readonly Serilog.Core.Logger? logger;

    GameLog(Serilog.Core.Logger? logger) => this.logger = logger;

    /// <summary>Raised for every line, with its level and text.</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>
    /// Logs to the console and to <c>tarnhollow-DATE.log</c> in <paramref name="folder"/>; a quiet console shows
    /// only warnings and errors, on the error stream, and keeps the output stream for the program's own lines.
    /// Debug lines go to the file only. Several game processes may write the same day's file at once: each line is
    /// appended whole.
    /// </summary>
    public static GameLog ToConsoleAndFile(string folder, bool quietConsole = false) => new(new LoggerConfiguration()
        .MinimumLevel.Debug()
        .WriteTo.Console(outputTemplate: "[{Level:u3}] {Message:lj}{NewLine}",
            restrictedToMinimumLevel: quietConsole ? LogEventLevel.Warning : LogEventLevel.Information,
            standardErrorFromLevel: quietConsole ? LogEventLevel.Warning : null)
        .WriteTo.Sink(new OwnerOnlyDailyFiles(Path.Combine(folder, "tarnhollow-.log"), path => new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.File(path, rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7, shared: true,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}")
            .CreateLogger()))
        .CreateLogger());

    /// <summary>Keeps lines only for <see cref="Written"/>.</summary>
    public static GameLog Silent() => new(null);

    /// <summary>The log folder of the game: in the user's data folder.</summary>
    public static string DefaultFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tarnhollow", "logs");

    /// <summary>Whether a line goes anywhere: a line built from numbers need not be built when it does not.</summary>
    public bool IsEnabled => logger != null || Written != null;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        // Texts are written as they are: they may contain braces that are not message templates.
        logger?.Write(level switch { LogLevel.Debug => LogEventLevel.Debug, LogLevel.Warning => LogEventLevel.Warning, LogLevel.Error => LogEventLevel.Error, _ => LogEventLevel.Information },
            "{Text:l}", message);
        Written?.Invoke(level, message);
    }

    public void Dispose() => logger?.Dispose();
}
