namespace Tarnhollow.Client.Services;

/// <summary>One request in the queue, with its body, its callback and the indicator it holds.</summary>
public sealed class QueuedRequest
{
    public string url = "";
    public WWWForm? formData;
    public byte[]? postBytes;
    public Dictionary<string, string>? addHeader;
    public Action<string>? onDoneCB;
    public QUEUESTATUS status = QUEUESTATUS.WAITING;
    public bool doLoadingScreen;
    public int channel;
    public bool isDeleteReq;

    /// <summary>Given up for lack of budget: the routine handed to the caller ends instead of waiting for ever.</summary>
    public bool abandoned;

    public bool IsDone => status == QUEUESTATUS.FINISHED || abandoned;
}
