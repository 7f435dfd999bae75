namespace Tarnhollow.Client.Services;

/// <summary>One numbered channel: its waiting requests, head first, and the one being processed.</summary>
public sealed class RequestChannel
{
    public readonly List<QueuedRequest> queuedRequestList = [];
    public int channel;
    public QueuedRequest? currReq;
}
