using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tarnhollow.Server.Backend.Accounts;
using Tarnhollow.Server.Backend.Rest;

namespace Tarnhollow.Server.Backend.Matches;

// A match's log for its two players, with their session: the room log's JSON once the match is over.
public static class MatchLogEndpoints
{
    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapGroup("/api").AddEndpointFilter(ServerErrorFilter.Rest).MapGet("/matches/{id}/log", DownloadAsync);

    static async Task<IResult> DownloadAsync(string id, HttpContext context, SessionStore sessions, MatchLogSource logs)
    {
        if (SessionCookie.Read(context.Request) is not { } token || await sessions.VerifyAsync(token, context.RequestAborted) is not long account)
            return Answer(StatusCodes.Status401Unauthorized, ResultAnswer.Error, "Not signed in");
        if (MatchLogSource.Key(id) is not { } key || await logs.FindAsync(key, context.RequestAborted) is not { } log)
            return Answer(StatusCodes.Status404NotFound, ResultAnswer.InvalidParameters, "No such match");
        if (!log.Accounts.Contains(account)) return Answer(StatusCodes.Status403Forbidden, ResultAnswer.InvalidParameters, "That match is not yours");
        // While it is played the log would tell its player the seed, and with it the colours still to come.
        if (!log.Over) return Answer(StatusCodes.Status409Conflict, ResultAnswer.InvalidParameters, "The match is still being played");
        return Results.Bytes(log.Json, "application/json");
    }

    static IResult Answer(int status, int code, string message) => Results.Json(new ResultAnswer(code, message), statusCode: status);
}
