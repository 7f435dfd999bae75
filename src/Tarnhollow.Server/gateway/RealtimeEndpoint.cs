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
        app.Map(Path, async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            await ServeAsync(socket, context.RequestServices, context.RequestAborted);
        });
    }

    /// <summary>Runs one accepted socket until it ends; <paramref name="aborted"/> is its connection's loss.</summary>
    internal static async Task ServeAsync(System.Net.WebSockets.WebSocket socket, IServiceProvider services, CancellationToken aborted)
    {
        var lifetime = services.GetRequiredService<IHostApplicationLifetime>();
        var connection = new ClientConnection(socket, services.GetRequiredService<IGrainFactory>(), services.GetRequiredService<ITokenVerifier>(),
            services.GetService<IPlayerRatings>(), services.GetRequiredService<TimeProvider>(), services.GetRequiredService<MatchClock>().Time,
            services.GetRequiredService<ILoggerFactory>().CreateLogger<ClientConnection>())
        {
            Silos = services.GetService<LostSilos>(),
        };
        // A stopping server ends its sockets: the web server's stop waits for every open connection to finish.
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(aborted, lifetime.ApplicationStopping);
        // Accepted at once; its frames wait in the socket until the silo can take them.
        try
        {
            await services.GetRequiredService<SiloReadiness>().Active.WaitAsync(ending.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        await connection.RunAsync(ending.Token);
    }
}
