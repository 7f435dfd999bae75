namespace Tarnhollow.Server.Tests.Backend;

/// <summary>The data folder holds password and session hashes and logs of who played: every file in it is its owner's alone.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataFileModeTests
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task The_database_its_log_and_shared_memory_and_the_logs_are_made_0600_and_older_0644_files_are_narrowed()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("tarnhollow-modes-").FullName;
        try
        {
            await using (var server = await BackendServer.StartAsync(dataFolder: folder))
            {
                await server.SignedInAsync("ann");
                Assert.Equal(Expected, Modes(folder, must: ["tarnhollow.db", "tarnhollow.db-wal", "tarnhollow.db-shm", "server-"]));
            }

            // As an earlier version left them.
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(file, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            await using (var server = await BackendServer.StartAsync(dataFolder: folder))
            {
                await server.SignedInAsync("bob");
                Assert.Equal(Expected, Modes(folder, must: ["tarnhollow.db", "server-"]));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static readonly string Expected = "all " + OwnerOnly;

    // "all <mode>" when every file has that mode, else each file with its own; fails when a named file is missing.
    static string Modes(string folder, string[] must)
    {
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList();
        foreach (var name in must) Assert.Contains(files, f => Path.GetFileName(f).StartsWith(name, StringComparison.Ordinal));
        var modes = files.Select(f => (Path.GetRelativePath(folder, f), File.GetUnixFileMode(f))).ToList();
        return modes.All(m => m.Item2 == OwnerOnly) ? Expected : string.Join(", ", modes.Select(m => $"{m.Item1} {m.Item2}"));
    }
}
