/*
 * Holds the relative paths, result codes and client credentials used to talk to the backends, with
 * two overloads that turn a result code into readable text. The constants are compiled into the
 * code that uses them, while the two credentials are read from the environment once, when the
 * class is initialised, so setting a variable later has no effect. The numeric overload switches
 * on the constants and the text one repeats their values as literals, so a renumbered code must be
 * changed in both.
 */
namespace Tarnhollow.Client.Services;

/// <summary>
/// The backends' paths and result codes. Their roots are each world's own settings (<see cref="BackendRoots"/>).
/// </summary>
public static class WebConstants
{
    /// <summary>The backends' root when neither the environment nor the boot names another.</summary>
    public const string DefaultRoot = "http://127.0.0.1:47800/";

    /// <summary>
    /// Relative, without a leading slash, to follow a root that ends in one, as DefaultRoot does.
    /// Resolved by Uri, a leading slash would drop any folder in the root.
    /// </summary>
    public const string RegisterUser = "Register.php";
    public const string LoginUser = "Login.php";
    public const string GetUserLoginInfo = "GetLoginInfo.php";
    public const string UpdateUserInfo = "UpdatePlayerInfo.php";
    public const string GetLeaderboardData = "GetLeaderboardData.php";
    public const string UpdateMatchInfo = "UpdateMatchInfo.php";

    /// <summary>The cookie in which a sign-in's answer hands over the session, also the realtime hello's token.</summary>
    public const string SessionCookie = "tarnhollow_session";

    public const string URL_OAUTH_ME = "api/oauth/me";
    public const string URL_OAUTH_SOCIAL = "api/oauth/social";
    public const string URL_OAUTH_REFRESH = "api/oauth/refresh";
    public const string URL_GET_HERO_DATA_ALL = "api/static-heroes";
    /// <summary>
    /// The {0} here and in the paths below is a string.Format slot, to be filled before the path is
    /// requested.
    /// </summary>
    public const string URL_GET_EVOLVE_REQUIREMENT = "api/static-hero-evolve-path/{0}";
    public const string URL_GET_MATERIAL_NAME = "api/static-material";
    public const string URL_GET_SKILL_NAME = "api/static-skill";
    public const string URL_GET_HERO_EVOLVE = "api/static-hero-evolves";
    public const string URL_BUG_REPORTING = "api/feedback-reportings";
    public const string URL_PLAYER_PROFILE = "api/players/{0}";
    public const string URL_PLAYER_LOADOUT = "api/player-loadout";
    public const string URL_PLAYER_HEROES = "api/player-heroes";
    public const string URL_PLAYER_HEROES_UPGRADE = "api/player-heroes/upgrade/{0}";
    public const string URL_PLAYER_HEROES_EVOLVE = "api/player-heroes/evolve";
    public const string URL_PLAYER_MATERIALS = "api/player-materials";
    public const string URL_PLAYER_BATTLES = "api/battles";
    public const string URL_ANALYTICS_EVENTS = "api/analytics-events";

    /// <summary>The backend client's credentials, sent with the token refresh and spliced into JSON posts.</summary>
    public static string ClientId { get; } = Environment.GetEnvironmentVariable("TARNHOLLOW_CLIENT_ID") ?? "2";
    public static string ClientSecret { get; } = Environment.GetEnvironmentVariable("TARNHOLLOW_CLIENT_SECRET") ?? "tarnhollowdevelopmentclientsecret0000000";

    public const int PHP_RESULT_OK = 0;
    public const int PHP_RESULT_ERROR = 1;
    public const int PHP_RESULT_INVALIDHASH = 2;
    public const int PHP_RESULT_INVALIDPARAMETERS = 3;
    public const int PHP_RESULT_INVALIDFUNCTION = 4;
    public const int PHP_RESULT_INVALIDPASSWORD = 5;

    /// <summary>
    /// A code without an arm keeps its number in the text, so 9 gives "Unknown code: 9".
    /// </summary>
    public static string GetResultCodeString(int code) => code switch
    {
        PHP_RESULT_OK => "OK",
        PHP_RESULT_ERROR => "ERROR",
        PHP_RESULT_INVALIDHASH => "INVALID HASH",
        PHP_RESULT_INVALIDPARAMETERS => "INVALID PARAMETERS",
        PHP_RESULT_INVALIDFUNCTION => "INVALID FUNCTION",
        _ => "Unknown code: " + code,
    };

    /// <summary>
    /// Compares the exact text and parses nothing: "0" gives "OK", but "00" falls to the last arm
    /// and gives "Error code: 00".
    /// </summary>
    public static string GetResultCodeString(string code) => code switch
    {
        "0" => "OK",
        "1" => "ERROR",
        "2" => "INVALID HASH",
        "3" => "INVALID PARAMETERS",
        "4" => "INVALID FUNCTION",
        _ => "Error code: " + code,
    };
}
