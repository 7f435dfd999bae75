namespace Tarnhollow.Client.Services;

/// <summary>
/// How a backend request travels: one request out, a task of the answer text back; a request that could not be
/// answered faults its task. The task may complete on any thread: <see cref="BackendInterface"/> waits for it in a
/// routine, so the answer reaches the game on the main loop. Tests give one that answers when they say.
/// </summary>
public interface IBackendClient
{
    Task<string> Send(BackendRequest request);
}
