/*
 * Subscribes to a log's Written event on construction, so lines written earlier are missing; At
 * filters the kept lines by exact level.
 */
namespace Tarnhollow.Engine.Tests;

/// <summary>Keeps the lines a log writes.</summary>
sealed class LogRecorder
{
    public LogRecorder(GameLog log) => log.Written += (level, text) => Lines.Add((level, text));

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public List<string> At(LogLevel level) => [.. Lines.Where(l => l.Level == level).Select(l => l.Text)];
}
