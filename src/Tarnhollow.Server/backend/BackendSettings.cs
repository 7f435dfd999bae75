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

    // Where a social token is checked: the service's "me" call, which must answer its owner's "id". Empty: this
    // server's own development identity provider.
    public string FacebookMeUrl { get; set; } = "";
    public string GoogleMeUrl { get; set; } = "";

    public string LogFolder => Path.Combine(DataFolder, "logs");

    static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Tarnhollow", "server");
}
