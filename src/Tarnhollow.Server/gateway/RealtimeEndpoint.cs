using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Rooms;

namespace Tarnhollow.Server.Gateway;

/// <summary>Serves the realtime WebSocket at <c>/rt</c>.</summary>
public static class RealtimeEndpoint
{
    public const string Path = "/rt";

    public static void Map(WebApplication app)
    {
        app.UseWebSockets();
        app.Map(Path, async (HttpContext context, IGrainFactory grains, ITokenVerifier tokens, TimeProvider clock, MatchClock deadlines, ILoggerFactory logs) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var connection = new ClientConnection(socket, grains, tokens, clock, deadlines.Time, logs.CreateLogger<ClientConnection>());
            await connection.RunAsync(context.RequestAborted);
        });
    }
}
