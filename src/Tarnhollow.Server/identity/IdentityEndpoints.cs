/*
 * Serves a browser sign-in that ends in an authorisation code, and a small JSON API under /graph
 * for holders of an access token. Map wires the routes. Authorize sends a visitor without a usable
 * cookie to SignInPage, whose form posts to SignIn; that sets the cookie and redirects to
 * Authorize, which now hands a principal to OpenIddict. The API handlers go through Bearer, which
 * turns the token's subject back into an account, and answer with Refused when there is none.
 * Accounts are looked up in the settings on each request; the only state held here is the post
 * counter.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using OpenIddict.Validation.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Tarnhollow.Server.Identity;

// The pages and calls of the development provider: the authorisation step (after its own sign-in page), and the
// service calls the adapters make with an access token: "me", the friends, a picture, a photo post, a link share.
public static class IdentityEndpoints
{
    /// <summary>
    /// Number of the last post by account id. It lives in memory, so numbering begins again at 1
    /// after a restart.
    /// </summary>
    static readonly ConcurrentDictionary<string, int> posts = new();

    /// <summary>
    /// MapIdentityProvider calls this once the store exists and both clients are registered, which
    /// Authorize's requests depend on.
    /// </summary>
    public static void Map(WebApplication app)
    {
        // OpenIddict checks the request first and then lets it through to Authorize, because
        // passthrough is enabled for this endpoint. The token paths have no route here: OpenIddict
        // answers them itself.
        app.MapMethods(IdentityProviderModule.AuthorizePath, ["GET", "POST"], Authorize);
        app.MapGet(IdentityProviderModule.SignInPath, SignInPage);
        app.MapPost(IdentityProviderModule.SignInPath, SignIn).DisableAntiforgery();
        var graph = app.MapGroup("/graph");
        graph.MapGet("/me", Me);
        graph.MapGet("/me/friends", Friends);
        graph.MapGet("/{id}/picture", Picture);
        // Photos and feed posts share one handler; the last argument only changes the word inside
        // the returned id.
        graph.MapPost("/me/photos", (HttpContext c, IOptions<IdentitySettings> s) => Post(c, s, "photo")).DisableAntiforgery();
        graph.MapPost("/me/feed", (HttpContext c, IOptions<IdentitySettings> s) => Post(c, s, "post")).DisableAntiforgery();
    }

    /// <summary>
    /// Runs up to twice in one sign-in: first without a cookie, then again when SignIn redirects
    /// back with one.
    /// </summary>
    static async Task<IResult> Authorize(HttpContext context, IOptions<IdentitySettings> settings)
    {
        // Null when OpenIddict did not take the request as one of its own, for instance if the
        // route and its configured endpoint no longer agree.
        var request = context.GetOpenIddictServerRequest() ?? throw new InvalidOperationException("Not an authorisation request");
        var signedIn = await context.AuthenticateAsync(IdentityProviderModule.CookieScheme);
        // The cookie holds only an id, so an account since removed from the settings gives null
        // here and its holder must sign in again.
        var account = signedIn.Succeeded ? Find(settings.Value, signedIn.Principal.FindFirstValue(ClaimTypes.NameIdentifier)) : null;
        if (account is null)
        {
            // With prompt=none the client has forbidden any page, so it gets the login_required
            // error through OpenIddict instead of a redirect to the form.
            if (request.HasPromptValue(PromptValues.None))
                return Results.Forbid(new AuthenticationProperties(new Dictionary<string, string?>
                {
                    [OpenIddictServerAspNetCoreConstants.Properties.Error] = Errors.LoginRequired,
                    [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = "Nobody is signed in",
                }), [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
            // The whole authorisation request travels as one escaped value; unescaped, its own &
            // signs would split it into separate parameters of the sign-in page.
            var back = context.Request.Path + context.Request.QueryString;
            return Results.Redirect(IdentityProviderModule.SignInPath + "?returnUrl=" + Uri.EscapeDataString(back));
        }

        // The two claim types tell the identity which claims to read as its name and its roles.
        var identity = new ClaimsIdentity(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme, Claims.Name, Claims.Role);
        identity.SetClaim(Claims.Subject, account.Id).SetClaim(Claims.Name, account.Name).SetClaim(Claims.Email, account.Email);
        identity.SetScopes(request.GetScopes());
        // OpenIddict leaves a claim without a destination out of the tokens, so name and e-mail
        // are sent to both the access token and the identity token.
        identity.SetDestinations(_ => [Destinations.AccessToken, Destinations.IdentityToken]);
        // Signing in under the server scheme sets no cookie: it makes OpenIddict issue the code
        // and redirect to the client's callback.
        return Results.SignIn(new ClaimsPrincipal(identity), null, OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    /// <summary>
    /// Any non-null value of failed shows the message, and the value itself is not printed. The
    /// return address is HTML-encoded so that a quote in it cannot end the attribute; SignIn checks
    /// where it leads.
    /// </summary>
    static IResult SignInPage(string? returnUrl, string? failed) => Results.Content($$"""
        <!doctype html>
        <html><head><meta charset="utf-8"><title>Tarnhollow development sign-in</title></head>
        <body style="font-family:sans-serif;max-width:24em;margin:4em auto">
        <h1>Sign in</h1>
        <p>The development identity provider. Use one of its test accounts.</p>
        {{(failed is null ? "" : "<p style=\"color:#b00\">That name and password do not match.</p>")}}
        <form method="post" action="{{IdentityProviderModule.SignInPath}}">
        <input type="hidden" name="returnUrl" value="{{WebUtility.HtmlEncode(returnUrl ?? "")}}">
        <p><label>User name <input name="username" autocomplete="username"></label></p>
        <p><label>Password <input name="password" type="password" autocomplete="current-password"></label></p>
        <p><button type="submit">Sign in</button></p>
        </form></body></html>
        """, "text/html; charset=utf-8");

    static async Task<IResult> SignIn(HttpContext context, IOptions<IdentitySettings> settings, ILoggerFactory logs)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        // A missing field reads as an empty string, which fails the prefix check below and ends in
        // a 400.
        var returnUrl = form["returnUrl"].ToString();
        // Only back into this provider's authorisation step: anything else would make the page an open redirect.
        if (!returnUrl.StartsWith(IdentityProviderModule.AuthorizePath + "?", StringComparison.Ordinal)) return Results.BadRequest("Bad return address");
        var name = form["username"].ToString();
        // User names match by exact case. If two accounts share a name, the first whose password
        // also matches is taken.
        var account = settings.Value.Accounts.FirstOrDefault(a => a.UserName == name && SamePassword(a.Password, form["password"].ToString()));
        var log = logs.CreateLogger("Tarnhollow.Identity");
        if (account is null)
        {
            log.LogInformation("Development sign-in refused for {Name}", name);
            // The return address is carried along, so another try still continues the same
            // authorisation request.
            return Results.Redirect(IdentityProviderModule.SignInPath + "?failed=1&returnUrl=" + Uri.EscapeDataString(returnUrl));
        }
        log.LogInformation("Development sign-in of {Name}", name);
        // Only the id goes into the cookie; Authorize reads name and e-mail from the settings, so
        // a change there shows at the next authorisation.
        var principal = new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, account.Id)], IdentityProviderModule.CookieScheme));
        await context.SignInAsync(IdentityProviderModule.CookieScheme, principal);
        return Results.Redirect(returnUrl);
    }

    /// <summary>
    /// FixedTimeEquals returns at once when lengths differ; hashing both sides first gives it 32
    /// bytes each, whatever the length of the passwords.
    /// </summary>
    static bool SamePassword(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(expected)), SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    static TestAccount? Find(IdentitySettings settings, string? id) => id is null ? null : settings.Accounts.FirstOrDefault(a => a.Id == id);

    // The account a bearer access token was issued for, or null when the token does not check out.
    static async Task<TestAccount?> Bearer(HttpContext context, IdentitySettings settings)
    {
        var result = await context.AuthenticateAsync(OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme);
        // Also null for a valid token whose account is no longer in the settings.
        return result.Succeeded ? Find(settings, result.Principal.GetClaim(Claims.Subject)) : null;
    }

    static IResult Refused() =>
        Results.Json(new { error = new { message = "Invalid OAuth access token.", type = "OAuthException", code = 190 } }, statusCode: StatusCodes.Status401Unauthorized);

    static async Task<IResult> Me(HttpContext context, IOptions<IdentitySettings> settings) =>
        await Bearer(context, settings.Value) is { } account ? Results.Json(new { id = account.Id, name = account.Name, email = account.Email }) : Refused();

    /// <summary>
    /// Everyone but the caller counts as a friend: with the two default accounts each sees the
    /// other and total_count is 1; with a single configured account the list is empty and the count
    /// 0.
    /// </summary>
    static async Task<IResult> Friends(HttpContext context, IOptions<IdentitySettings> settings)
    {
        if (await Bearer(context, settings.Value) is not { } account) return Refused();
        var friends = settings.Value.Accounts.Where(a => a.Id != account.Id).Select(a => new { id = a.Id, name = a.Name }).ToArray();
        return Results.Json(new { data = friends, summary = new { total_count = friends.Length } });
    }

    static async Task<IResult> Picture(HttpContext context, IOptions<IdentitySettings> settings, string id)
    {
        // The token only has to belong to some account; the picture returned is that of the id in
        // the path.
        if (await Bearer(context, settings.Value) is null) return Refused();
        return Find(settings.Value, id) is null ? Results.NotFound() : Results.Bytes(PicturePng.For(id), "image/png");
    }

    static async Task<IResult> Post(HttpContext context, IOptions<IdentitySettings> settings, string kind)
    {
        if (await Bearer(context, settings.Value) is not { } account) return Refused();
        // AddOrUpdate keeps simultaneous posts from getting the same number. Both kinds share the
        // count: a first photo ends in _photo_1 and a feed post after it in _post_2. The request
        // body is not read.
        var number = posts.AddOrUpdate(account.Id, 1, (_, n) => n + 1);
        return Results.Json(new { id = $"{account.Id}_{kind}_{number}" });
    }
}
