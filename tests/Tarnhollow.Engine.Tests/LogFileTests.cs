/*
 * Checks that two logs open on the same folder can write at the same time without losing, mixing
 * or cutting lines. Both write numbered lines in parallel, and the files are read back once both
 * logs are disposed.
 */
namespace Tarnhollow.Engine.Tests;

public class LogFileTests
{
    // Two game processes write one day's file: each log below opens it on its own, as a second process would.
    [Fact]
    public void Two_logs_on_one_folder_both_write_every_line_whole()
    {
        // A new name for each run keeps lines from other runs out of the count.
        var folder = Path.Combine(Path.GetTempPath(), $"tarnhollow-log-{Guid.NewGuid():N}");
        const int linesEach = 400;
        try
        {
            using (var first = GameLog.ToConsoleAndFile(folder, quietConsole: true))
            using (var second = GameLog.ToConsoleAndFile(folder, quietConsole: true))
            {
                Parallel.Invoke(
                    () => { for (var i = 0; i < linesEach; i++) first.Info($"first {i} " + new string('a', 120)); },
                    () => { for (var i = 0; i < linesEach; i++) second.Info($"second {i} " + new string('b', 120)); });
                first.Debug("first debug");
            }

            // Reading all files in the folder keeps the check valid if the lines are spread over
            // more than one.
            var lines = Directory.GetFiles(folder).SelectMany(File.ReadAllLines).ToList();
            foreach (var writer in new[] { "first", "second" })
            {
                var letter = writer == "first" ? 'a' : 'b';
                // Comparing line ends ignores whatever precedes the level, and the 120 closing
                // letters reveal a line that was cut or mixed.
                for (var i = 0; i < linesEach; i++)
                    Assert.Single(lines, l => l.EndsWith($"[INF] {writer} {i} " + new string(letter, 120), StringComparison.Ordinal));
            }
            Assert.Single(lines, l => l.EndsWith("[DBG] first debug", StringComparison.Ordinal));
            // 400 lines from each log and one debug line make 801, so a stray fragment or blank
            // line would fail here.
            Assert.Equal(2 * linesEach + 1, lines.Count);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
