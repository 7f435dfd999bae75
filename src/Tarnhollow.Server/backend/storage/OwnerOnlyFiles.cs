using Serilog.Core;
using Serilog.Events;

namespace Tarnhollow.Server.Backend.Storage;

// The data folder holds password and session hashes and logs of who played: its files are for their owner only.
public static class OwnerOnlyFiles
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the file if it is missing, readable and writable by its owner only; an existing one is narrowed to that.</summary>
    public static void Ensure(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (File.Exists(path))
        {
            Narrow(path);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite, UnixCreateMode = Mode });
        }
        catch (IOException) when (File.Exists(path)) { Narrow(path); }
    }

    /// <summary>Narrows an existing file to its owner; a missing one is left missing.</summary>
    public static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if (File.GetUnixFileMode(path) != Mode) File.SetUnixFileMode(path, Mode);
    }

    /// <summary>
    /// The SQLite file and its write-ahead log and shared memory: SQLite makes the last two with the mode of the
    /// first, so a database made here stays private.
    /// </summary>
    public static void EnsureSqlite(string path)
    {
        Ensure(path);
        Narrow(path + "-wal");
        Narrow(path + "-shm");
        Narrow(path + "-journal");
    }
}

/// <summary>
/// In front of a daily rolling file sink: the day's file (and the next day's, for lines written around midnight) is
/// made private before the sink first opens it. Files already in the folder are narrowed when this starts.
/// </summary>
public sealed class OwnerOnlyDailyFiles : ILogEventSink, IDisposable
{
    readonly string folder;
    readonly string prefix;
    readonly string extension;
    readonly Logger inner;
    DateTime day;

    // The names are the file sink's own for a daily roll: the prefix, the local date as yyyyMMdd, the extension.
    public OwnerOnlyDailyFiles(string pathFormat, Func<string, Logger> sink)
    {
        folder = Path.GetDirectoryName(Path.GetFullPath(pathFormat))!;
        prefix = Path.GetFileNameWithoutExtension(pathFormat);
        extension = Path.GetExtension(pathFormat);
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + extension)) OwnerOnlyFiles.Narrow(file);
        MakeDay(DateTime.Now.Date);
        inner = sink(pathFormat);
    }

    public void Emit(LogEvent logEvent)
    {
        var today = DateTime.Now.Date;
        if (today != day) MakeDay(today);
        inner.Write(logEvent);
    }

    void MakeDay(DateTime date)
    {
        day = date;
        OwnerOnlyFiles.Ensure(Path.Combine(folder, prefix + date.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + extension));
        OwnerOnlyFiles.Ensure(Path.Combine(folder, prefix + date.AddDays(1).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + extension));
    }

    public void Dispose() => inner.Dispose();
}
