/*
 * Prints the command-line help and reports by its return value whether it did, so a caller can
 * leave before building a server. TryPrint walks the settings group by group and hands each line
 * to Row, which lays out two columns. Where a line interpolates a default, the value comes from a
 * freshly made settings object or a constant, so a changed default shows without an edit here.
 * Names, short switches and descriptions are plain text: a renamed key or switch must be changed
 * here by hand.
 */
using Tarnhollow.Server.Backend;
using Tarnhollow.Server.Catalogue;

namespace Tarnhollow.Server.Hosting;

// What `--help` prints: every setting of the server and how to give it.
public static class ServerHelp
{
    /// <summary>
    /// Returns false with nothing written when help was not asked for, and true once the whole text
    /// is out; ending the process is left to the caller.
    /// </summary>
    public static bool TryPrint(IReadOnlyList<string> args, TextWriter output)
    {
        // Each argument is compared whole and case-sensitively, wherever it stands: --port 5000 -h
        // prints the help, --HELP does not, and a setting whose value is -h does.
        if (!args.Any(a => a is "--help" or "-h" or "-?")) return false;
        // Not bound to configuration, so the text shows built-in defaults and not the values in
        // force: with Server__Port=9000 in the environment the port line still says 47800.
        var server = new ServerSettings();
        var backend = new BackendSettings();
        var identity = new Tarnhollow.Server.Identity.IdentitySettings();
        output.WriteLine("Tarnhollow server: the realtime room service and the HTTP backends in one process.");
        output.WriteLine();
        output.WriteLine("Usage: dotnet run --project src/Tarnhollow.Server -- [--Setting value]...");
        output.WriteLine("A setting is given on the command line (--Backend:Database value, or the short form shown), as an");
        output.WriteLine("environment variable (Backend__Database=value) or in appsettings.json.");
        output.WriteLine();
        output.WriteLine("Settings:");
        // A short form in brackets works only while ServerHost.Switches maps it to the same key; a
        // setting without one is given by its full key.
        Row(output, "Server:Address (--address)", $"address the HTTP and WebSocket endpoints listen on (default {server.Address})");
        Row(output, "Server:Port (--port)", $"their port; 0 picks a free one (default {server.Port})");
        Row(output, "Orleans:ClusterId (--cluster-id)", $"servers with the same id form one cluster (default {server.ClusterId})");
        Row(output, "Orleans:SiloPort (--silo-port)", $"silo-to-silo traffic (default {server.SiloPort})");
        Row(output, "Orleans:AdvertisedAddress", $"the address other silos reach this one on (default {server.AdvertisedAddress})");
        // Redis decides which neighbour counts: with it the silo uses AdvertisedAddress and
        // ignores PrimarySilo, without it the other way round.
        Row(output, "Orleans:Redis (--redis)", "a Redis connection string: the silo joins its cluster through Redis membership");
        Row(output, "Orleans:PrimarySilo (--primary-silo)", "without Redis, host:port of the silo that keeps localhost membership");
        Row(output, "Backend:DataFolder", $"folder of the SQLite database and the logs (default {backend.DataFolder})");
        // The empty names of the next two rows pad the first column with blanks, so this text runs
        // on under itself.
        Row(output, "Backend:Database", "empty: tarnhollow.db in the data folder; a file path: that SQLite file; a PostgreSQL");
        Row(output, "", "connection string (Host=...;Database=...;Username=...;Password=...): that database, shared");
        Row(output, "", "by every server process given it");
        Row(output, "Backend:SessionHours", $"how long a login's session lasts (default {backend.SessionHours})");
        Row(output, "Backend:MaxScreenshotBytes", $"largest bug report screenshot accepted (default {backend.MaxScreenshotBytes})");
        Row(output, "Backend:MaxScreenshotPixels", $"most pixels (width × height) of a bug report screenshot (default {backend.MaxScreenshotPixels})");
        Row(output, "Backend:MinPasswordLength", $"shortest password of a new account (default {backend.MinPasswordLength})");
        Row(output, "Backend:Limits:FailedLoginsPerMinute", $"failed sign-ins per account and per address before a wait (default {backend.Limits.FailedLoginsPerMinute})");
        Row(output, "Backend:Limits:RegistrationsPerHour", $"new accounts per address (default {backend.Limits.RegistrationsPerHour})");
        Row(output, "Backend:Limits:AnalyticsBatchesPerMinute", $"analytics batches per account, or per address without a session (default {backend.Limits.AnalyticsBatchesPerMinute})");
        Row(output, "Backend:Limits:BugReportsPerDay", $"bug reports per account (default {backend.Limits.BugReportsPerDay})");
        Row(output, "Backend:FacebookMeUrl", "where a Facebook token is checked (its \"me\" call); empty: this server's identity provider");
        Row(output, "Backend:GoogleMeUrl", "where a Google token is checked; empty: this server's identity provider");
        Row(output, "MatchLogs:RetentionDays", $"days a closed room's log is kept (default {new Backend.Matches.MatchLogSettings().RetentionDays})");
        Row(output, "MatchLogs:MaxBytes", $"most one match's log entries may take; a longer one is cut with a marker (default {new Backend.Matches.MatchLogSettings().MaxBytes})");
        Row(output, "Rooms:ResumeSeconds", $"how long a seat is kept for a player whose socket dropped mid-match (default {new Rooms.RoomSettings().ResumeSeconds}; 0: a drop is a leave)");
        // A bool formats as True or False; lower case matches the way the value is written in
        // appsettings.json.
        Row(output, "Referee:Enabled", $"each match played again in the game's own simulation, and a report that disagrees refused (default {new Referee.RefereeSettings().Enabled.ToString().ToLowerInvariant()})");
        Row(output, "Ratings:LadderMinimumMatches", $"rated matches an account needs to be on the ladder (default {new Backend.Ratings.RatingSettings().LadderMinimumMatches})");
        Row(output, "Identity:Enabled", "true: serve the development identity provider and its test accounts (default false; the game's own server turns it on)");
        Row(output, "Identity:FacebookClientId", $"the development provider's Facebook client (default {identity.FacebookClientId})");
        Row(output, "Identity:GoogleClientId", $"its Google client (default {identity.GoogleClientId})");
        // Plain text where its neighbours interpolate: putting identity.GoogleClientSecret here
        // would print the secret.
        Row(output, "Identity:GoogleClientSecret", "the Google client's secret (the game's default when not given; never printed)");
        Row(output, "Identity:DataFolder", "the provider's database and keys (default: the backends' data folder)");
        Row(output, "Identity:TestAccounts:N:...", "test accounts (Id, UserName, Password, Name, Email); default: tester and friend");
        Row(output, "Operations:Key", "the operator key of the page at /ops (empty: the page is off; give it in the environment, never printed)");
        Row(output, "Catalogue:DocumentKey", $"the document key the hero catalogue export answers for (default {CatalogueSettings.DefaultDocumentKey})");
        Row(output, "Catalogue:SheetId", $"its sheet id (default {CatalogueSettings.DefaultSheetId})");
        Row(output, "Catalogue:File", "a CSV file of hero lines to export, read on every request (default: the packaged list)");
        return true;
    }

    /// <summary>
    /// The name is padded to 42, so with the indent and one space the text starts after 45
    /// characters. A longer name is not cut but pushes its text right; the longest now,
    /// Backend:Limits:AnalyticsBatchesPerMinute, has 40.
    /// </summary>
    static void Row(TextWriter output, string name, string text) => output.WriteLine($"  {name,-42} {text}");
}
