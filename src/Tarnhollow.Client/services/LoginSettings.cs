namespace Tarnhollow.Client.Services;

/// <summary>
/// The login screen's configuration: the stored password's pass phrase, the Google OAuth client id and secret and
/// the root of the token endpoint. Each is an environment variable with a development default; the local server's
/// identity provider accepts the defaults. None of them is ever written to the log. Each world has its own
/// (<see cref="WorldSettings"/>).
/// </summary>
public sealed class LoginSettings
{
    public const string GoogleTokenPath = "oauth2/v4/token";

    public string PassEncryptKey { get; set; } = Setting("TARNHOLLOW_PASS_ENCRYPT_KEY", "Tarn0Pass1");
    public string GoogleOauthId { get; set; } = Setting("TARNHOLLOW_GOOGLE_CLIENT_ID", "tarnhollow-google-desktop");
    public string GoogleOauthSecret { get; set; } = Setting("TARNHOLLOW_GOOGLE_CLIENT_SECRET", "tarnhollowdevgooglesecret");
    public string GoogleTokenRoot { get; set; } = Setting("TARNHOLLOW_GOOGLE_TOKEN_ROOT", WebConstants.DefaultRoot);

    public string GoogleTokenUrl => GoogleTokenRoot.TrimEnd('/') + "/" + GoogleTokenPath;

    /// <summary>The social services' sign-in and call addresses; by default the local server's identity provider.</summary>
    public string FacebookClientId { get; set; } = Setting("TARNHOLLOW_FACEBOOK_CLIENT_ID", "tarnhollow-facebook-desktop");
    public OAuthEndpoints FacebookEndpoints { get; set; } = Endpoints("FACEBOOK", WebConstants.DefaultRoot);
    public OAuthEndpoints GoogleEndpoints { get; set; } = Endpoints("GOOGLE", WebConstants.DefaultRoot);

    /// <summary>The identity provider and token endpoint of the server the game plays on, where no variable names others.</summary>
    public void DefaultTo(string serverRoot)
    {
        GoogleTokenRoot = Setting("TARNHOLLOW_GOOGLE_TOKEN_ROOT", serverRoot);
        FacebookEndpoints = Endpoints("FACEBOOK", serverRoot);
        GoogleEndpoints = Endpoints("GOOGLE", serverRoot);
    }

    // TARNHOLLOW_<SERVICE>_AUTHORIZE_URL, _TOKEN_URL and _GRAPH_URL; each defaults to the identity provider's own.
    static OAuthEndpoints Endpoints(string service, string serverRoot)
    {
        var root = Setting("TARNHOLLOW_IDENTITY_ROOT", serverRoot).TrimEnd('/') + "/";
        return new OAuthEndpoints(
            new Uri(Setting($"TARNHOLLOW_{service}_AUTHORIZE_URL", root + "connect/authorize")),
            new Uri(Setting($"TARNHOLLOW_{service}_TOKEN_URL", root + "connect/token")),
            new Uri(Setting($"TARNHOLLOW_{service}_GRAPH_URL", root + "graph/")));
    }

    static string Setting(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value ? value : fallback;
}
