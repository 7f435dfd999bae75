using Microsoft.AspNetCore.Builder;
using Tarnhollow.Server.Backend;
using Tarnhollow.Server.Catalogue;
using Tarnhollow.Server.Community;
using Tarnhollow.Server.Gateway;
using Tarnhollow.Server.Identity;
using Tarnhollow.Server.Operations;

namespace Tarnhollow.Server.Hosting;

/// <summary>The server's modules: each registers its services and maps its endpoints here, one line apiece.</summary>
public static class ServerModules
{
    public static void AddServices(WebApplicationBuilder builder)
    {
        // The backends first: their session verifier is the gateway's token verifier.
        builder.Services.AddBackends(builder.Configuration);
        if (IdentitySettings.IsEnabled(builder.Configuration)) builder.Services.AddIdentityProvider(builder.Configuration);
        GatewayModule.AddServices(builder.Services);
        builder.Services.Configure<Rooms.RoomSettings>(builder.Configuration.GetSection(Rooms.RoomSettings.Section));
        OperationsModule.AddServices(builder);
    }

    public static void MapEndpoints(WebApplication app)
    {
        app.MapBackends();
        if (IdentitySettings.IsEnabled(app.Configuration)) app.MapIdentityProvider();
        app.MapCatalogue(app.Configuration);
        app.MapCommunityPage();
        RealtimeEndpoint.Map(app);
        OperationsModule.MapEndpoints(app);
    }
}
