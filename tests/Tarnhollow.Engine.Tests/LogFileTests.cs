/*
 * Checks the log that writes to the console and to a folder, against real files in a temporary
 * folder with a unique name. One test has two logs write at the same time and looks for lost, torn
 * or doubled lines; the other checks the permission bits of new and existing files. The logs are
 * disposed before the files are read, and each test deletes its folder even when an assertion
 * fails.
 */
namespace Tarnhollow.Engine.Tests;

public class LogFileTests
{
    // Two game processes write one day's file: each log below opens it on its own, as a second process would.
    [Fact]
    public void Two_logs_on_one_folder_both_write_every_line_whole()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"tarnhollow-log-{Guid.NewGuid():N}");
        const int linesEach = 400;
        try
        {
            using (var first = GameLog.ToConsoleAndFile(folder, quietConsole: true))
            using (var second = GameLog.ToConsoleAndFile(folder, quietConsole: true))
            {
                // The long run of one letter makes a line cut or mixed with the other log's show
                // up, as it would no longer end in 120 equal letters.
                Parallel.Invoke(
                    () => { for (var i = 0; i < linesEach; i++) first.Info($"first {i} " + new string('a', 120)); },
                    () => { for (var i = 0; i < linesEach; i++) second.Info($"second {i} " + new string('b', 120)); });
                first.Debug("first debug");
            }

            var lines = Directory.GetFiles(folder).SelectMany(File.ReadAllLines).ToList();
            foreach (var writer in new[] { "first", "second" })
            {
                var letter = writer == "first" ? 'a' : 'b';
                // The text is matched from the level tag on, so whatever precedes it is free, and
                // index 1 cannot match the line of index 11.
                for (var i = 0; i < linesEach; i++)
                    Assert.Single(lines, l => l.EndsWith($"[INF] {writer} {i} " + new string(letter, 120), StringComparison.Ordinal));
            }
            Assert.Single(lines, l => l.EndsWith("[DBG] first debug", StringComparison.Ordinal));
            // 2 * 400 + 1 = 801 with the debug line; the count catches fragments and extra lines
            // that the searches above would pass over.
            Assert.Equal(2 * linesEach + 1, lines.Count);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    // The log says who played and where: its owner's alone, like the preferences, also a file an older version left.
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_log_files_are_readable_by_their_owner_only()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"tarnhollow-log-{Guid.NewGuid():N}");
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            Directory.CreateDirectory(folder);
            var older = Path.Combine(folder, "tarnhollow-20200101.log");
            File.WriteAllText(older, "an older line\n");
            // The existing file starts out readable by group and others, so opening the log has to
            // narrow it.
            File.SetUnixFileMode(older, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            using (var log = GameLog.ToConsoleAndFile(folder, quietConsole: true)) log.Warning("a line");

            var files = Directory.GetFiles(folder);
            Assert.Contains(files, f => File.ReadAllText(f).Contains("[WRN] a line"));
            Assert.All(files, f => Assert.Equal(ownerOnly, File.GetUnixFileMode(f)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
