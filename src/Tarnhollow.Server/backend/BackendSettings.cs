using Tarnhollow.Server.Backend.Limits;

namespace Tarnhollow.Server.Backend;

// The backends' settings, bound from the configuration section "Backend" (appsettings, environment
// variables Backend__Name, or the command line --Backend:Name value).
public sealed class BackendSettings
{
    public const string Section = "Backend";

    // The folder of the SQLite database and the log files.
    public string DataFolder { get; set; } = DefaultDataFolder();

    // Empty: the SQLite file tarnhollow.db in DataFolder. A path: that SQLite file. A PostgreSQL connection
    // string (one that names a Host): that database, shared by every server process that is given it.
    public string Database { get; set; } = "";

    // How long a session opened by a login stays valid.
    public double SessionHours { get; set; } = 168;

    // The longest accepted bug report screenshot.
    public int MaxScreenshotBytes { get; set; } = 2 * 1024 * 1024;

    // The most pixels (width × height) a bug report screenshot may have: it is decoded before it is stored.
    public long MaxScreenshotPixels { get; set; } = 4096 * 4096;

    // The shortest password a new account may have (existing accounts keep signing in with theirs).
    public int MinPasswordLength { get; set; } = 8;

    // How often a caller may try, before it is told to wait.
    public LimitSettings Limits { get; set; } = new();

    // Where a social token is checked: the service's "me" call, which must answer its owner's "id". Empty: this
    // server's own development identity provider.
    public string FacebookMeUrl { get; set; } = "";
    public string GoogleMeUrl { get; set; } = "";

    public string LogFolder => Path.Combine(DataFolder, "logs");

    static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Tarnhollow", "server");
}
