using System.Globalization;
using Serilog.Core;
using Serilog.Events;

namespace Tarnhollow.Engine;

/// <summary>
/// In front of a daily rolling file sink: the day's file (and the next day's, for lines written around midnight) is
/// made readable by its owner only before the sink first opens it, as the preferences are; the sink keeps the mode
/// of a file it appends to. Files already in the folder are narrowed when this starts. (The server keeps its own
/// copy: it does not build on the engine.)
/// </summary>
sealed class OwnerOnlyDailyFiles : ILogEventSink, IDisposable
{
    const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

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
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + extension)) Narrow(file);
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
        Ensure(Path.Combine(folder, prefix + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + extension));
        Ensure(Path.Combine(folder, prefix + date.AddDays(1).ToString("yyyyMMdd", CultureInfo.InvariantCulture) + extension));
    }

    static void Ensure(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite, UnixCreateMode = Mode });
        }
        catch (IOException) when (File.Exists(path)) { Narrow(path); }
    }

    static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if (File.GetUnixFileMode(path) != Mode) File.SetUnixFileMode(path, Mode);
    }

    public void Dispose() => inner.Dispose();
}
