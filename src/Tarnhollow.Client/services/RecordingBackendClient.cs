using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// A backend that records every request, in the order it was sent, logs it and answers with an empty text at once.
/// The game sends through it until a real client is given; tests read what was sent.
/// </summary>
public sealed class RecordingBackendClient(GameLog log) : IBackendClient
{
    /// <summary>Every request sent so far, oldest first.</summary>
    public readonly List<BackendRequest> requests = [];

    public event Action<BackendRequest>? Requested;

    public Task<string> Send(BackendRequest request)
    {
        requests.Add(request);
        log.Info("Backend request queued: " + request);
        Requested?.Invoke(request);
        return Task.FromResult("");
    }
}
