/*
 * Signs a player in or registers one from a token of an outside service, through a single POST
 * route. Social picks the service and token from the form, has SocialTokenCheck turn them into an
 * identity, and passes that identity to ISocialSignIn, whose ticket names the account and session.
 * A registration is answered with the player id alone, a login with the user and a bearer token.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Backend.Accounts;

namespace Tarnhollow.Server.Backend.Rest;

// "api/oauth/social": a social login ("social", "game_id", "token") or a social registration ("facebook_token"
// or "google_token", "username", "email"). The token is verified with its service first; then the account is
// found or made and a session opened, whose token the answer hands out as its access token.
public static class SocialEndpoints
{
    const long FormAllowance = 16 * 1024;
    const int MaxToken = 4096;

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapGroup("/api").AddEndpointFilter(ServerErrorFilter.Rest)
            .MapPost("/oauth/social", Social).DisableAntiforgery();

    static async Task<IResult> Social(HttpContext context, SocialTokenCheck check, ISocialSignIn signIn, AccountStore accounts, ILoggerFactory logs)
    {
        var form = await FormInput.ReadAsync(context, FormAllowance);
        if (form.TooLarge) return Refuse(StatusCodes.Status413PayloadTooLarge, "The form is too large");
        var log = logs.CreateLogger("Tarnhollow.Backend.Social");

        // The presence of either registration field decides the mode. If both are sent, the
        // Facebook one wins; the Google value can't be null in its branch, because registering was
        // true without the other.
        var registering = form.Text("facebook_token", MaxToken) is not null || form.Text("google_token", MaxToken) is not null;
        var (provider, token) = registering
            ? form.Text("facebook_token", MaxToken) is { } fb ? ("facebook", fb) : ("google", form.Text("google_token", MaxToken)!)
            : (form.Text("social", 16) ?? "", form.Text("token", MaxToken) ?? "");
        if (provider is not ("facebook" or "google")) return Refuse(StatusCodes.Status400BadRequest, "Unknown social service");

        // Code 3 is sent with the 401 rather than code 1, since refreshing a session would not
        // help a token that failed to verify.
        if (await check.VerifyAsync(provider, token, context.RequestAborted) is not { } identity)
        {
            log.LogInformation("Social sign-in refused: the {Provider} token did not verify", provider);
            Operations.ServerMetrics.SignIn(provider, "failed");
            return Results.Json(new ResultAnswer(ResultAnswer.InvalidParameters, "The sign-in could not be verified"), statusCode: StatusCodes.Status401Unauthorized);
        }
        // These changes must come before SignInAsync, which receives the identity. An absent or
        // empty field leaves the value that came with the verified token.
        if (registering && form.Text("username", 64) is { Length: > 0 } wanted) identity = identity with { UserName = wanted };
        if (registering && form.Text("email", 256) is { Length: > 0 } email) identity = identity with { Email = email };

        var ticket = await signIn.SignInAsync(identity, context.Response, context.RequestAborted);
        var player = await accounts.GetPlayerInfoAsync(ticket.AccountId, context.RequestAborted);
        log.LogInformation("Social sign-in of account {Account} through {Provider}", ticket.AccountId, provider);
        Operations.ServerMetrics.SignIn(provider, "succeeded");
        // The session is already open at this point, though the registration body does not include
        // its token.
        if (registering) return Results.Json(new ResultDataAnswer<object>(ResultAnswer.Ok, "", new { player_id = ticket.AccountId }));

        // Whole seconds left, cut down and never negative: 3599.8 becomes 3599, and a ticket
        // already past its end gives 0.
        var seconds = (int)Math.Max(0, (ticket.ExpiresAt - DateTimeOffset.UtcNow).TotalSeconds);
        // The stored player may be null or have an empty player name; the identity's user name
        // then fills the gap.
        return Results.Json(new
        {
            message = "",
            user = new
            {
                id = ticket.AccountId,
                username = player?.UserName ?? identity.UserName,
                name = player is { PlayerName.Length: > 0 } ? player.PlayerName : identity.UserName,
                email = identity.Email ?? "",
            },
            access_token = new { token_type = "Bearer", expires_in = seconds, access_token = ticket.Token, refresh_token = "" },
        });
    }

    static IResult Refuse(int status, string message) =>
        Results.Json(new ResultAnswer(ResultAnswer.InvalidParameters, message), statusCode: status);
}
