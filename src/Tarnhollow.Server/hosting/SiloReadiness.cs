namespace Tarnhollow.Server.Hosting;

/// <summary>
/// Done once the co-hosted silo is active. The web server starts beside the silo, so a socket can be accepted while
/// the silo still joins; a connection waits for this before it calls any grain.
/// </summary>
public sealed class SiloReadiness : ILifecycleParticipant<ISiloLifecycle>
{
    readonly TaskCompletionSource active = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Active => active.Task;

    public void Participate(ISiloLifecycle lifecycle) =>
        lifecycle.Subscribe(nameof(SiloReadiness), ServiceLifecycleStage.Active, _ =>
        {
            active.TrySetResult();
            return Task.CompletedTask;
        });
}
