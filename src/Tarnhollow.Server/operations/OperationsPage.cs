/*
 * Serves the operator's page, its key form and the figures it refreshes from, each behind the
 * operator key. A GET without an admitted key gets the form; posting the right key there calls
 * Grant on the response and redirects back to the page. Map creates one limiter of wrong keys,
 * shared by all posts to this app and held in memory. Both pages go out through Html, which sets
 * their security headers.
 */
using System.Security.Cryptography;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tarnhollow.Server.Backend.Limits;

namespace Tarnhollow.Server.Operations;

/// <summary>
/// The operator's page at <c>/ops</c>: live rooms and players per silo, the cluster's events a second, the latest
/// refusals and divergences, refreshed from <c>/ops/figures</c>. Mapped only when an operator key is set.
/// </summary>
public static class OperationsPage
{
    public const string Path = "/ops";
    public const string FiguresPath = "/ops/figures";
    public const int WrongKeysPerMinute = 10;

    public static void Map(WebApplication app, OperatorKey key)
    {
        // Wrong keys per address: a guesser waits out the minute.
        var guesses = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = WrongKeysPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));

        app.MapGet(Path, (HttpContext context) =>
            key.Admits(context.Request) ? Html(context, OperationsPageHtml.Page, StatusCodes.Status200OK) : Form(context, "", StatusCodes.Status401Unauthorized));

        app.MapPost(Path, async (HttpContext context) =>
        {
            var address = BackendLimits.AddressOf(context);
            // Asking for zero permits only tests whether any are left and uses none, so right keys
            // cost nothing. After 10 wrong keys within the window, the next post gets 429 before
            // its key is read, even if that key is right.
            using (var left = guesses.AttemptAcquire(address, 0))
                if (!left.IsAcquired) return Form(context, "Too many wrong keys: wait a minute.", StatusCodes.Status429TooManyRequests);
            // ReadFormAsync throws on a body that is not a form, so such a post goes on with a
            // null key instead.
            var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : null;
            if (key.Matches(form?["key"].FirstOrDefault()))
            {
                key.Grant(context.Response);
                // A temporary redirect that drops the method: the browser fetches the page with
                // GET, and reloading it does not post the key again.
                return Results.Redirect(Path, permanent: false, preserveMethod: false);
            }
            // Only a wrong key takes a permit. Disposing the lease does not give it back; the
            // window's end does.
            guesses.AttemptAcquire(address).Dispose();
            return Form(context, "That is not the operator key.", StatusCodes.Status403Forbidden);
        }).DisableAntiforgery();

        app.MapGet(FiguresPath, async (HttpContext context, IGrainFactory grains, SiloReporter reporter) =>
        {
            if (!key.Admits(context.Request)) return Results.StatusCode(StatusCodes.Status401Unauthorized);
            NoStore(context);
            // This silo's own figures as they are now; the others' as last reported.
            await reporter.ReportAsync();
            return Results.Json(await grains.GetGrain<IOperationsGrain>(0).Figures());
        });
    }

    static IResult Form(HttpContext context, string message, int status) =>
        Html(context, OperationsPageHtml.KeyForm.Replace("{message}", System.Net.WebUtility.HtmlEncode(message)), status);

    static IResult Html(HttpContext context, string page, int status)
    {
        NoStore(context);
        // Fresh for each response, and put in both the policy and the page's {nonce} marks: a
        // script or style block without the matching value is blocked by the browser. The policy's
        // 'self' entries let the page fetch its figures and post its form.
        var nonce = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = $"default-src 'none'; script-src 'nonce-{nonce}'; style-src 'nonce-{nonce}'; connect-src 'self'; form-action 'self'; frame-ancestors 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        return Results.Content(page.Replace("{nonce}", nonce), "text/html; charset=utf-8", statusCode: status);
    }

    static void NoStore(HttpContext context) => context.Response.Headers.CacheControl = "no-store";
}
