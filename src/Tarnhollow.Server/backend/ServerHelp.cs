/*
 * Prints the usage text when the arguments ask for it and tells the caller so through the return
 * value. On true the program ends without building the host; on false nothing was written and the
 * server starts.
 */
namespace Tarnhollow.Server.Backend;

// What `--help` prints: every setting of the server and how to give it.
public static class ServerHelp
{
    public static bool TryPrint(IReadOnlyList<string> args, TextWriter output)
    {
        if (!args.Any(a => a is "--help" or "-h" or "-?")) return false;
        // A fresh object, so the rows show the built-in defaults and not the values configured for
        // this run.
        var defaults = new BackendSettings();
        output.WriteLine("Tarnhollow server: the realtime room service and the HTTP backends in one process.");
        output.WriteLine();
        output.WriteLine("Usage: dotnet run --project src/Tarnhollow.Server -- [--Setting value]...");
        output.WriteLine("A setting is given on the command line (--Backend:Database value), as an environment variable");
        output.WriteLine("(Backend__Database=value) or in appsettings.json.");
        output.WriteLine();
        output.WriteLine("Settings:");
        Row(output, "Urls", "address the server listens on (default http://127.0.0.1:47800)");
        Row(output, "Backend:DataFolder", $"folder of the SQLite database and the logs (default {defaults.DataFolder})");
        Row(output, "Backend:Database", "empty: tarnhollow.db in the data folder; a file path: that SQLite file; a PostgreSQL");
        // An empty name continues the description of the row above in the same column.
        Row(output, "", "connection string (Host=...;Database=...;Username=...;Password=...): that database, shared by");
        Row(output, "", "every server process given it");
        Row(output, "Backend:SessionHours", $"how long a login's session lasts (default {defaults.SessionHours})");
        Row(output, "Backend:MaxScreenshotBytes", $"largest bug report screenshot accepted (default {defaults.MaxScreenshotBytes})");
        return true;
    }

    /// <summary>
    /// Pads the name to 28 characters: "Urls" gets 24 spaces after it. A name longer than 28 would
    /// push its text out of the column.
    /// </summary>
    static void Row(TextWriter output, string name, string text) => output.WriteLine($"  {name,-28} {text}");
}
