/*
 * Takes bug reports, reads a player's materials and stores analytics batches over POST routes
 * under /api. Map binds the routes; each handler turns the session cookie into an account id,
 * checks its input, calls a store and answers with a ResultAnswer envelope. Bug reports and
 * materials stop with 401 when there is no account, while analytics goes on with a null one. The
 * class keeps no state of its own: the stores, limits and settings arrive as handler parameters.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;
using Tarnhollow.Server.Backend.Accounts;
using Tarnhollow.Server.Backend.Limits;
using Tarnhollow.Server.Backend.Matches;

namespace Tarnhollow.Server.Backend.Rest;

// The REST resources that current calls use: bug reports, player materials, and the analytics batch.
public static class RestEndpoints
{
    const int MaxTitle = 128;
    const int MaxDescription = 4000;
    const int MaxDeviceText = 128;
    /// <summary>
    /// 65,536 bytes: the whole limit of the materials form, and the room a bug report has for its
    /// text fields on top of the screenshot.
    /// </summary>
    const long FormTextAllowance = 64 * 1024;
    const long MaxAnalyticsBytes = 256 * 1024;

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The filter sits on the group, so a route added to this group gets it too.
        var api = routes.MapGroup("/api").AddEndpointFilter(ServerErrorFilter.Rest);
        api.MapPost("/feedback-reportings", SendBugReport).DisableAntiforgery();
        api.MapPost("/player-materials", LoadMaterials).DisableAntiforgery();
        api.MapPost("/analytics-events", StoreAnalytics);
    }

    /// <summary>
    /// Session and limit are checked before the image is copied and decoded, so that work is done
    /// only for a signed-in account within its limit. Nothing is stored until the last check has
    /// passed.
    /// </summary>
    static async Task<IResult> SendBugReport(HttpContext context, SessionStore sessions, BugReportStore reports, BackendLimits limits,
        IOptions<BackendSettings> settings, MatchLogSource matchLogs)
    {
        var maxImage = settings.Value.MaxScreenshotBytes;
        // The form limit is the sum of both parts: with a 5 MiB image setting it is 5,242,880 +
        // 65,536 = 5,308,416 bytes.
        var form = await FormInput.ReadAsync(context, maxImage + FormTextAllowance);
        if (form.TooLarge) return Refuse(StatusCodes.Status413PayloadTooLarge, ScreenshotTooLarge(maxImage));
        // A missing cookie and a token that does not verify both come back as null, which fails
        // this pattern.
        if (await SessionAccount(context, sessions) is not long accountId) return NotSignedIn();
        if (limits.TakeBugReport(accountId) is { } refusal) return TooMany(context, refusal, $"Too many bug reports today: try again in {refusal.WaitText}");

        var image = form.Files.GetFile("image");
        if (image is null) return Refuse(StatusCodes.Status400BadRequest, "The screenshot is missing");
        // Still needed after the form check: an image slightly over its own limit fits in the form
        // when the text fields leave part of their allowance unused.
        if (image.Length > maxImage) return Refuse(StatusCodes.Status413PayloadTooLarge, ScreenshotTooLarge(maxImage));
        var bytes = new byte[image.Length];
        // ReadExactlyAsync fills the array or throws, so a short stream can't leave zeros at its
        // end. The same array is checked below and then stored.
        await using (var stream = image.OpenReadStream()) await stream.ReadExactlyAsync(bytes, context.RequestAborted);
        var maxPixels = settings.Value.MaxScreenshotPixels;
        var (verdict, width, height) = await PngImage.CheckAsync(bytes, maxPixels, context.RequestAborted);
        // Only the Png verdict gets past this switch, so the width and height stored later are
        // those of a picture that decoded.
        switch (verdict)
        {
            case PngVerdict.NotPng: return Refuse(StatusCodes.Status415UnsupportedMediaType, "The screenshot must be a PNG image");
            case PngVerdict.TooManyPixels:
                return Refuse(StatusCodes.Status413PayloadTooLarge,
                    string.Create(CultureInfo.InvariantCulture, $"The screenshot has more than {maxPixels} pixels (width × height)"));
        }

        var category = form.Number("category");
        var title = form.Text("title", MaxTitle);
        var description = form.Text("description", MaxDescription, multiline: true);
        var deviceModel = form.Text("device_model", MaxDeviceText);
        var uuid = form.Text("uuid", MaxDeviceText);
        // A null category fails the range pattern as well, which is why category.Value and the
        // cast to int below can't fail or lose digits: 2147483648 is refused here. Device model
        // and id may be empty but not null, while title and description need a visible character.
        if (category is not (>= int.MinValue and <= int.MaxValue) || string.IsNullOrWhiteSpace(title)
            || string.IsNullOrWhiteSpace(description) || deviceModel is null || uuid is null)
            return Refuse(StatusCodes.Status400BadRequest,
                $"A report needs a category, a title of at most {MaxTitle} characters, a description of at most {MaxDescription}, a device model and an id");

        // Looked up only once the report is otherwise acceptable. A pair of nulls is a normal
        // result here, not a refusal.
        var (match, matchLog) = await ReportedMatchAsync(form.Text("match", 64), accountId, matchLogs, context.RequestAborted);
        await reports.AddAsync(accountId, new BugReport((int)category.Value, title, description, deviceModel, uuid, bytes, width, height, match, matchLog),
            context.RequestAborted);
        return Results.Json(ResultAnswer.Success);
    }

    // The match a report names gets the server's own log of it, live or stored, when the reporter played in it;
    // a match of others or none at all is not attached, and the report is kept all the same.
    static async Task<(string? Match, byte[]? Log)> ReportedMatchAsync(string? id, long accountId, MatchLogSource logs, CancellationToken ct)
    {
        // The key made from the client's text, not the text itself, is used for the search and
        // kept with the report.
        if (string.IsNullOrEmpty(id) || MatchLogSource.Key(id) is not { } key) return (null, null);
        var log = await logs.FindAsync(key, ct);
        return log is not null && log.Accounts.Contains(accountId) ? (key, log.Json) : (null, null);
    }

    /// <summary>
    /// The posted player id only has to agree with the session; the lookup uses the session's
    /// account id. A form without the number gives null, which is unequal to any id and so ends in
    /// 403.
    /// </summary>
    static async Task<IResult> LoadMaterials(HttpContext context, SessionStore sessions, MaterialStore materials)
    {
        var form = await FormInput.ReadAsync(context, FormTextAllowance);
        if (await SessionAccount(context, sessions) is not long accountId) return NotSignedIn();
        if (form.Number("playerid") != accountId) return Refuse(StatusCodes.Status403Forbidden, "That is not your player");
        var value = await materials.DescribeAsync(accountId, context.RequestAborted);
        return value is null
            ? Refuse(StatusCodes.Status404NotFound, "No such player")
            : Results.Json(new ResultDataAnswer<KeyValueAnswer>(ResultAnswer.Ok, "", new KeyValueAnswer("materials", value)));
    }

    /// <summary>
    /// The account may be null here: the limiter then has the address to go by, and the events are
    /// stored without an account. The limit is taken before the body is read, so a refused batch
    /// costs no buffering.
    /// </summary>
    static async Task<IResult> StoreAnalytics(HttpContext context, SessionStore sessions, AnalyticsStore analytics, BackendLimits limits)
    {
        var accountId = await SessionAccount(context, sessions);
        if (limits.TakeAnalyticsBatch(accountId, BackendLimits.AddressOf(context)) is { } refusal)
            return TooMany(context, refusal, $"Too many analytics batches: try again in {refusal.WaitText}");
        // This has to come before the first read of the body, because the server makes the feature
        // read-only once reading has begun.
        var sizeLimit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false }) sizeLimit.MaxRequestBodySize = MaxAnalyticsBytes;
        // A declared length of 262,145 bytes is refused at once and 262,144 passes. A chunked
        // request has no declared length, and comparing null gives false, so its size is left to
        // the limit set above.
        if (context.Request.ContentLength > MaxAnalyticsBytes) return Refuse(StatusCodes.Status413PayloadTooLarge, "The batch is too large");
        using var body = new MemoryStream();
        try
        {
            await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        }
        catch (BadHttpRequestException)
        {
            // The server throws this from the copy when the body grows past the request limit, so
            // the refusal matches the one for a declared length.
            return Refuse(StatusCodes.Status413PayloadTooLarge, "The batch is too large");
        }
        // GetBuffer returns the stream's whole array, which can be longer than what was written;
        // the slice keeps unused bytes at its end away from the parser.
        var events = AnalyticsBatch.TryRead(body.GetBuffer().AsSpan(0, (int)body.Length));
        if (events is null)
            return Refuse(StatusCodes.Status400BadRequest,
                string.Create(CultureInfo.InvariantCulture, $"A batch is {{\"events\":[...]}} with 1 to {AnalyticsBatch.MaxEvents} events"));
        await analytics.AddAsync(accountId, events, context.RequestAborted);
        return Results.Json(ResultAnswer.Success);
    }

    /// <summary>
    /// Null means not signed in, whatever the cause; the caller decides whether that is a refusal.
    /// </summary>
    static async Task<long?> SessionAccount(HttpContext context, SessionStore sessions) =>
        SessionCookie.Read(context.Request) is { } token ? await sessions.VerifyAsync(token, context.RequestAborted) : null;

    /// <summary>
    /// Dividing by a double keeps the fraction: 2,621,440 bytes reads as 2.5 MiB and 5,242,880 as 5
    /// MiB.
    /// </summary>
    static string ScreenshotTooLarge(int maxImage) =>
        string.Create(CultureInfo.InvariantCulture, $"The screenshot is larger than {maxImage / (1024.0 * 1024.0):0.##} MiB");

    /// <summary>
    /// Does not go through Refuse, because the envelope must carry Error here rather than
    /// InvalidParameters.
    /// </summary>
    static IResult NotSignedIn() => Results.Json(new ResultAnswer(ResultAnswer.Error, "Not signed in"), statusCode: StatusCodes.Status401Unauthorized);

    /// <summary>
    /// The header gives the wait in whole seconds for programs, and the message gives the same
    /// refusal's wait as text for people.
    /// </summary>
    static IResult TooMany(HttpContext context, LimitRefusal refusal, string message)
    {
        context.Response.Headers.RetryAfter = refusal.Seconds.ToString(CultureInfo.InvariantCulture);
        return Refuse(StatusCodes.Status429TooManyRequests, message);
    }

    /// <summary>
    /// The result code is the same for every refusal made here, so only the HTTP status and the
    /// message tell them apart.
    /// </summary>
    static IResult Refuse(int status, string message) =>
        Results.Json(new ResultAnswer(ResultAnswer.InvalidParameters, message), statusCode: status);
}
