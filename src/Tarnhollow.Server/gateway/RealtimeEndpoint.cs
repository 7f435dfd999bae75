using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Backend.Ratings;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Rooms;

namespace Tarnhollow.Server.Gateway;

/// <summary>Serves the realtime WebSocket at <c>/rt</c>.</summary>
public static class RealtimeEndpoint
{
    public const string Path = "/rt";

    public static void Map(WebApplication app)
    {
        app.UseWebSockets();
        app.Map(Path, async (HttpContext context, IGrainFactory grains, ITokenVerifier tokens, TimeProvider clock, MatchClock deadlines, ILoggerFactory logs,
            IHostApplicationLifetime lifetime, SiloReadiness silo) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var ratings = context.RequestServices.GetService<IPlayerRatings>();
            var connection = new ClientConnection(socket, grains, tokens, ratings, clock, deadlines.Time, logs.CreateLogger<ClientConnection>())
            {
                Silos = context.RequestServices.GetService<LostSilos>(),
            };
            // A stopping server ends its sockets: the web server's stop waits for every open request to finish.
            using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
            // Accepted at once; its frames wait in the socket until the silo can take them.
            try
            {
                await silo.Active.WaitAsync(ending.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            await connection.RunAsync(ending.Token);
        });
    }
}
