using Tarnhollow.Server.Match;

namespace Tarnhollow.Testing;

/// <summary>
/// Hosts the real "TestMatch" plugin in every room of an in-memory service, as the room grain does on the server:
/// each member's join, leave and raised event reaches the plugin over its link, the plugin's answers reach the
/// members over theirs, and the plugin ticks once a second. The observers see each step as the server's room log
/// would record it.
/// </summary>
public sealed class TestMatchHost
{
    const double TickSeconds = 1;

    readonly Func<InMemoryRoom, TestMatch?> makePlugin;
    readonly IRoomLinks links;

    /// <param name="makePlugin">The plugin of a new room, made before its first member is seated; null leaves the room to the test.</param>
    public TestMatchHost(InMemoryRoomService service, Func<InMemoryRoom, TestMatch?> makePlugin, IRoomLinks links)
    {
        this.makePlugin = makePlugin;
        this.links = links;
        service.RoomCreated += Host;
    }

    /// <summary>A room was made and its plugin attached.</summary>
    public event Action<InMemoryRoom, TestMatch>? Opened;

    /// <summary>A member took its seat, before the plugin hears it.</summary>
    public event Action<InMemoryRoom, int, string>? Joined;

    /// <summary>A member's leave reached the plugin, before the plugin hears it.</summary>
    public event Action<InMemoryRoom, int>? Left;

    /// <summary>
    /// Asked of each member's event as it reaches the room, before the plugin hears it: the payload the plugin hears,
    /// or Heard false to keep the event from it (a referee's refusal). Null lets every event through as sent.
    /// </summary>
    public Func<InMemoryRoom, int, byte, object[]?, (bool Heard, object[]? Data)>? Screen { get; set; }

    /// <summary>A member's event reached the plugin and was decided.</summary>
    public event Action<InMemoryRoom, int, byte, object[]?, Decision>? Heard;

    /// <summary>The plugin ticked and had something to send.</summary>
    public event Action<InMemoryRoom>? Ticked;

    /// <summary>The plugin sent an event, as it left the plugin.</summary>
    public event Action<InMemoryRoom, Outgoing>? Sent;

    /// <summary>A sent event reached its member's link end, just before the member is handed it.</summary>
    public event Action<InMemoryRoom, Outgoing>? Arrived;

    void Host(InMemoryRoom room)
    {
        if (makePlugin(room) is not { } plugin) return;
        Opened?.Invoke(room, plugin);
        room.MemberJoined += (member, name) =>
        {
            Joined?.Invoke(room, member, name);
            Deliver(room, plugin.Join(member, name));
        };
        room.MemberLeft += member => links.Up(member, () =>
        {
            Left?.Invoke(room, member);
            Deliver(room, plugin.Leave(member));
        });
        room.Raised += (member, code, data) => links.Up(member, () =>
        {
            if (Screen?.Invoke(room, member, code, data) is { } screened)
            {
                if (!screened.Heard) return;
                data = screened.Data;
            }
            var decision = plugin.OnEvent(member, code, data);
            Heard?.Invoke(room, member, code, data, decision);
            Deliver(room, decision);
        });
        links.Every(TickSeconds, () =>
        {
            var decision = plugin.Tick();
            if (decision.Sends.Count > 0) Ticked?.Invoke(room);
            Deliver(room, decision);
            return !plugin.Ended;
        });
    }

    void Deliver(InMemoryRoom room, Decision decision)
    {
        foreach (var send in decision.Sends) Sent?.Invoke(room, send);
        foreach (var send in decision.Sends)
            links.Down(send.To, () =>
            {
                Arrived?.Invoke(room, send);
                room.Send(send.To, send.Code, send.Data);
            });
    }
}
