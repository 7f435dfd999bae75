/*
 * Runs an OpenID Connect provider inside the server process, set up in two steps that
 * ServerModules takes only when the identity settings enable it. AddIdentityProvider comes before
 * the app is built: it picks the data folder and registers the store, the sign-in cookie and
 * OpenIddict. MapIdentityProvider needs those services on the built app: it creates the tables,
 * writes both clients from the current settings and maps the endpoints. The path constants tie
 * OpenIddict's configuration to the addresses clients call.
 */
using Tarnhollow.Server.Backend.Storage;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Serilog.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenIddict.Abstractions;
using Tarnhollow.Server.Backend;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Tarnhollow.Server.Identity;

// The development identity provider as one module of the server: OpenIddict's authorisation code flow with PKCE
// for the game's two native clients, a plain sign-in page, and the few service calls the game's adapters make.
public static class IdentityProviderModule
{
    public const string CookieScheme = "TarnhollowIdentity";
    public const string AuthorizePath = "/connect/authorize";
    public const string TokenPath = "/connect/token";
    /// <summary>
    /// A second address for the same token endpoint: OpenIddict is given both and answers them
    /// alike.
    /// </summary>
    public const string ServerCodeTokenPath = "/oauth2/v4/token";
    public const string SignInPath = "/connect/signin";

    // A loopback redirect registered without a port: a native client listens on any free one.
    public static readonly Uri LoopbackRedirect = new("http://127.0.0.1/callback");

    public static IServiceCollection AddIdentityProvider(this IServiceCollection services, IConfiguration configuration)
    {
        var section = configuration.GetSection(IdentitySettings.Section);
        services.Configure<IdentitySettings>(section);
        var settings = section.Get<IdentitySettings>() ?? new IdentitySettings();
        // The provider's own folder wins, then the backends' configured one, then the built-in
        // default when there is no Backend section. With only Backend:DataFolder=/srv/data set,
        // the store is /srv/data/identity.db.
        var folder = settings.DataFolder.Length > 0
            ? settings.DataFolder
            : configuration.GetSection(BackendSettings.Section).Get<BackendSettings>()?.DataFolder ?? new BackendSettings().DataFolder;
        Directory.CreateDirectory(folder);
        // Needs the folder made above, and must name the same file as the connection string below.
        OwnerOnlyFiles.EnsureSqlite(Path.Combine(folder, "identity.db"));

        // OpenIddict dumps every request it reads at the information level (a PKCE verifier among them), and EF Core
        // every command: only their warnings reach the log, the backends' file log included (its provider has a
        // rule of its own).
        services.AddLogging(logging =>
        {
            // Each name is a prefix, covering categories such as
            // Microsoft.EntityFrameworkCore.Database.Command. The second filter is needed because
            // a rule that names a provider outranks one that does not.
            foreach (var noisy in new[] { "OpenIddict", "Microsoft.EntityFrameworkCore" })
                logging.AddFilter(noisy, LogLevel.Warning).AddFilter<SerilogLoggerProvider>(noisy, LogLevel.Warning);
        });
        services.AddDbContext<IdentityDatabase>(options =>
        {
            options.UseSqlite("Data Source=" + Path.Combine(folder, "identity.db"));
            // Adds OpenIddict's entities to the model; IdentityDatabase declares no sets itself,
            // so without this their tables would not be created.
            options.UseOpenIddict();
        });
        services.AddAuthentication().AddCookie(CookieScheme, options =>
        {
            options.LoginPath = SignInPath;
            options.Cookie.Name = "tarnhollow.identity";
            // Lax still sends the cookie when another site or program opens the authorize page by
            // a top-level GET, so a signed-in browser is recognised there.
            options.Cookie.SameSite = Microsoft.AspNetCore.Http.SameSiteMode.Lax;
            options.Cookie.HttpOnly = true;
        });
        services.AddOpenIddict()
            .AddCore(options => options.UseEntityFrameworkCore().UseDbContext<IdentityDatabase>())
            .AddServer(options =>
            {
                options.SetAuthorizationEndpointUris(AuthorizePath.TrimStart('/'))
                    .SetTokenEndpointUris(TokenPath.TrimStart('/'), ServerCodeTokenPath.TrimStart('/'));
                options.AllowAuthorizationCodeFlow();
                options.RegisterScopes(Scopes.OpenId, Scopes.Profile, Scopes.Email);
                // The keys must stay the same across restarts, or tokens issued earlier can no
                // longer be read or verified.
                options.AddSigningKey(SigningKeys.LoadOrMake(folder, "identity-signing"));
                options.AddEncryptionKey(SigningKeys.LoadOrMake(folder, "identity-encryption"));
                // Authorize requests pass on to the mapped endpoint after OpenIddict has checked
                // them; token requests have no passthrough, so OpenIddict answers them itself. The
                // server listens on plain http, which OpenIddict refuses unless the transport
                // requirement is off.
                options.UseAspNetCore().EnableAuthorizationEndpointPassthrough().DisableTransportSecurityRequirement();
            })
            .AddValidation(options =>
            {
                options.UseLocalServer();
                options.UseAspNetCore();
            });
        return services;
    }

    // Makes the store and registers the two clients before the first request.
    public static WebApplication MapIdentityProvider(this WebApplication app)
    {
        using (var scope = app.Services.CreateScope())
        {
            // Creates tables only in a database that has none; a later change to the model is not
            // applied to an existing file.
            scope.ServiceProvider.GetRequiredService<IdentityDatabase>().Database.EnsureCreated();
            var settings = scope.ServiceProvider.GetRequiredService<IOptions<IdentitySettings>>().Value;
            var manager = scope.ServiceProvider.GetRequiredService<IOpenIddictApplicationManager>();
            // Waited for one after the other, as both use this scope's database context, which
            // cannot run two operations at once.
            Register(manager, Client(settings.FacebookClientId, null)).GetAwaiter().GetResult();
            Register(manager, Client(settings.GoogleClientId, settings.GoogleClientSecret)).GetAwaiter().GetResult();
        }
        IdentityEndpoints.Map(app);
        app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarnhollow.Identity")
            .LogInformation("The development identity provider is on, with its test accounts: not for a public server");
        return app;
    }

    /// <summary>
    /// A null secret makes a public client; otherwise the client is confidential and must present
    /// the secret at the token endpoint.
    /// </summary>
    static OpenIddictApplicationDescriptor Client(string clientId, string? secret)
    {
        var client = new OpenIddictApplicationDescriptor
        {
            ClientId = clientId,
            ClientSecret = secret,
            ClientType = secret is null ? ClientTypes.Public : ClientTypes.Confidential,
            ApplicationType = ApplicationTypes.Native,
            ConsentType = ConsentTypes.Implicit,
            DisplayName = clientId,
        };
        client.RedirectUris.Add(LoopbackRedirect);
        // OpenIddict refuses a client what is not listed here; the openid scope needs no
        // permission.
        client.Permissions.UnionWith([
            Permissions.Endpoints.Authorization, Permissions.Endpoints.Token, Permissions.GrantTypes.AuthorizationCode,
            Permissions.ResponseTypes.Code, Permissions.Scopes.Email, Permissions.Scopes.Profile,
        ]);
        // Applies to the confidential client too: an authorize request without a code challenge is
        // refused.
        client.Requirements.Add(Requirements.Features.ProofKeyForCodeExchange);
        return client;
    }

    // Settings may change the secret between starts: the stored client follows them.
    static async Task Register(IOpenIddictApplicationManager manager, OpenIddictApplicationDescriptor client)
    {
        // The client id is the lookup key, so a changed id creates a new entry and leaves the old
        // one stored.
        if (await manager.FindByClientIdAsync(client.ClientId!) is { } existing) await manager.UpdateAsync(existing, client);
        else await manager.CreateAsync(client);
    }
}
