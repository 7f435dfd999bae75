using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Tarnhollow.Server.Gateway;

public static class GatewayModule
{
    public static void AddServices(IServiceCollection services)
    {
        // A backend module that can check session tokens registers its own verifier first.
        services.TryAddSingleton<ITokenVerifier, NoTokenVerifier>();
        services.AddSingleton<Rooms.LostSilos>();
        services.AddHostedService(provider => provider.GetRequiredService<Rooms.LostSilos>());
    }
}
