namespace Tarnhollow.Client.Services;

/// <summary>
/// The roots of the legacy and the REST backend. By default both are the root of the server the game plays on (the
/// local one unless the command line names another); the environment variables TARNHOLLOW_PHP_URL_ROOT and
/// TARNHOLLOW_URL_ROOT, or <see cref="Configure"/>, point them elsewhere.
/// </summary>
public sealed class BackendRoots
{
    public string PHP_URL_ROOT { get; private set; } = EndWithSlash(Environment.GetEnvironmentVariable("TARNHOLLOW_PHP_URL_ROOT") ?? WebConstants.DefaultRoot);
    public string URL_ROOT { get; private set; } = EndWithSlash(Environment.GetEnvironmentVariable("TARNHOLLOW_URL_ROOT") ?? WebConstants.DefaultRoot);
    public string PHP_URL_API => PHP_URL_ROOT + "api/";

    /// <summary>Points both backends at new roots (a missing final "/" is added).</summary>
    public void Configure(string legacyRoot, string restRoot)
    {
        PHP_URL_ROOT = EndWithSlash(legacyRoot);
        URL_ROOT = EndWithSlash(restRoot);
    }

    /// <summary>Makes a server's root the default of both backends; a root set by its environment variable stays.</summary>
    public void DefaultTo(string serverRoot)
    {
        if (Environment.GetEnvironmentVariable("TARNHOLLOW_PHP_URL_ROOT") == null) PHP_URL_ROOT = EndWithSlash(serverRoot);
        if (Environment.GetEnvironmentVariable("TARNHOLLOW_URL_ROOT") == null) URL_ROOT = EndWithSlash(serverRoot);
    }

    static string EndWithSlash(string root) => root.EndsWith('/') ? root : root + "/";
}
