using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// A load client of the comparison peer's relay room, speaking its wire format: a seat asked for over HTTP, then a
/// binary WebSocket on which the server's join message is acknowledged and room messages go as
/// [13, type, MessagePack body]. A mark is type 1 with a one-byte body (a positive fixint), relayed as it came.
/// </summary>
sealed class PeerClient : RelayClient, IAsyncDisposable
{
    const byte JoinRoom = 10;
    const byte RoomData = 13;
    const byte MarkType = 1;

    readonly ClientWebSocket socket = new();
    readonly SemaphoreSlim sending = new(1, 1);
    readonly TaskCompletionSource joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task receiving = Task.CompletedTask;

    public string RoomId { get; private set; } = "";

    /// <summary>Takes a seat (<paramref name="method"/> "create" with the room's type, or "joinById" with its id) and joins it.</summary>
    public static async Task<PeerClient> JoinAsync(HttpClient http, Uri server, string method, string roomNameOrId)
    {
        using var response = await http.PostAsync(new Uri(server, $"matchmake/{method}/{roomNameOrId}"), new StringContent("{}", Encoding.UTF8, "application/json"));
        using var seat = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync());
        var root = seat.RootElement;
        if (root.TryGetProperty("error", out var error)) throw new InvalidOperationException($"the peer refused a seat: {error}");
        var room = root.GetProperty("room");
        var client = new PeerClient { RoomId = room.GetProperty("roomId").GetString()! };
        var processId = room.GetProperty("processId").GetString();
        var sessionId = root.GetProperty("sessionId").GetString();
        await client.socket.ConnectAsync(new Uri($"ws://{server.Authority}/{processId}/{client.RoomId}?sessionId={sessionId}"), CancellationToken.None);
        client.receiving = client.ReceiveLoopAsync();
        await client.joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return client;
    }

    Task SendAsync(byte[] bytes) => WholeMessages.SendAsync(socket, sending, bytes, WebSocketMessageType.Binary);

    public override async Task SendMarkAsync(int slot)
    {
        MarkSent();
        await SendAsync([RoomData, MarkType, (byte)slot]);
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[4096];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var (length, type) = await WholeMessages.ReceiveAsync(socket, buffer);
                if (type == WebSocketMessageType.Close) break;
                if (length == 0) continue;
                if (buffer[0] == JoinRoom)
                {
                    await SendAsync([JoinRoom]);
                    joined.TrySetResult();
                }
                else if (buffer[0] == RoomData && length >= 2 && buffer[1] == MarkType) MarkArrived();
            }
        }
        catch (WebSocketException)
        {
        }
        joined.TrySetException(new InvalidOperationException("the peer closed the socket before the join"));
    }

    public async ValueTask DisposeAsync()
    {
        await WholeMessages.CloseAsync(socket, TimeSpan.FromMilliseconds(5000));
        await receiving;
        socket.Dispose();
    }
}
