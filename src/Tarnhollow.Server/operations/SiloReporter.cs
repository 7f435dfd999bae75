using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tarnhollow.Server.Operations;

/// <summary>Reports this silo's figures to the cluster every <see cref="Period"/>, for every silo's operator page.</summary>
public sealed class SiloReporter(IGrainFactory grains, ILocalSiloDetails silo, IServer web, TimeProvider clock, ILogger<SiloReporter> logger)
    : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(2);

    /// <summary>The silo's endpoint and, once the web server listens, its HTTP address.</summary>
    public string Name
    {
        get
        {
            var http = web.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
            return http == null ? silo.SiloAddress.Endpoint.ToString() : $"{silo.SiloAddress.Endpoint} ({http})";
        }
    }

    public Task ReportAsync() => grains.GetGrain<IOperationsGrain>(0).Report(SiloFigures.Now(silo.SiloAddress, Name, clock.GetUtcNow()));

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(Period, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                try
                {
                    await ReportAsync();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The next period tries again; the page shows this silo as silent meanwhile.
                    logger.LogDebug(e, "figures not reported");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
