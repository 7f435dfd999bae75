using System.Net.WebSockets;

namespace Tarnhollow.Testing;

/// <summary>What the load and cluster clients do with their raw sockets: read and send whole messages, close politely.</summary>
public static class WholeMessages
{
    /// <summary>The next whole message in <paramref name="buffer"/>: its length and type; a longer one is cut at the buffer's end.</summary>
    public static async Task<(int Length, WebSocketMessageType Type)> ReceiveAsync(WebSocket socket, byte[] buffer)
    {
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            length += result.Count;
        }
        while (!result.EndOfMessage && length < buffer.Length);
        return (length, result.MessageType);
    }

    /// <summary>Sends one whole message, one sender at a time: a socket takes a single send at once.</summary>
    public static async Task SendAsync(WebSocket socket, SemaphoreSlim sending, byte[] message, WebSocketMessageType type)
    {
        await sending.WaitAsync();
        try { await socket.SendAsync(message, type, true, CancellationToken.None); }
        finally { sending.Release(); }
    }

    /// <summary>Closes an open socket normally, waiting at most <paramref name="limit"/> for the other side's answer.</summary>
    public static async Task CloseAsync(WebSocket socket, TimeSpan limit)
    {
        try
        {
            if (socket.State == WebSocketState.Open)
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", new CancellationTokenSource(limit).Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }
}
