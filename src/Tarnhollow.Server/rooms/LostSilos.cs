using System.Collections.Concurrent;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tarnhollow.Server.Rooms;

/// <summary>
/// Follows the cluster's membership and acts when a silo is declared dead: a socket of this gateway whose room
/// lived there is told its match is lost (event 66) and may search again at once; a member of a room on this silo
/// whose gateway lived there leaves it, so the opponent is told at once rather than waiting for a silent socket;
/// and the rooms here that wait for players list themselves again, since the lobby may have lived there.
/// </summary>
public sealed class LostSilos(IClusterMembershipService membership, ILocalSiloDetails local, IGrainFactory grains, ILogger<LostSilos> logger) : BackgroundService
{
    /// <summary>The request context's key under which a gateway's calls carry its silo, for the rooms they join.</summary>
    public const string GatewayKey = "tarnhollow-gateway";

    // Each socket watched by itself: the connection object.
    readonly ConcurrentDictionary<object, (SiloAddress Silo, Action Lost)> sockets = new();
    readonly ConcurrentDictionary<(Guid Room, string Player), SiloAddress> members = new();
    readonly HashSet<SiloAddress> dead = [];

    /// <summary>A socket's room lives on <paramref name="silo"/>; <paramref name="lost"/> runs if that silo dies.</summary>
    public void WatchRoom(object socket, SiloAddress silo, Action lost)
    {
        sockets[socket] = (silo, lost);
        if (IsDead(silo)) Lose(socket);
    }

    public void ForgetRoom(object socket) => sockets.TryRemove(socket, out _);

    /// <summary>A member of a room on this silo came through the gateway of <paramref name="gateway"/>.</summary>
    public void WatchMember(Guid room, string player, SiloAddress gateway) => members[(room, player)] = gateway;

    public void ForgetMember(Guid room, string player) => members.TryRemove((room, player), out _);

    /// <summary>This process's silo: the gateway's calls name it, so rooms elsewhere know where their members are.</summary>
    public SiloAddress Here => local.SiloAddress;

    bool IsDead(SiloAddress silo) => membership.CurrentSnapshot.GetSiloStatus(silo) == SiloStatus.Dead;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stopping))
                foreach (var (silo, member) in snapshot.Members)
                    if (member.Status == SiloStatus.Dead && dead.Add(silo)) Lost(silo);
        }
        catch (OperationCanceledException)
        {
        }
    }

    void Lost(SiloAddress silo)
    {
        var rooms = 0;
        foreach (var (socket, watched) in sockets)
            if (watched.Silo.Equals(silo) && Lose(socket)) rooms++;
        var left = 0;
        foreach (var ((room, player), gateway) in members)
        {
            if (!gateway.Equals(silo) || !members.TryRemove((room, player), out _)) continue;
            left++;
            grains.GetGrain<IRoomGrain>(room).Leave(player).Ignore();
        }
        // The lobby may have lived there: the rooms here still waiting for players list themselves again.
        foreach (var room in members.Keys.Select(k => k.Room).Distinct()) grains.GetGrain<IRoomGrain>(room).Relist().Ignore();
        if (rooms + left > 0) logger.LogWarning("silo {Silo} declared dead: {Rooms} matches here lost with it, {Members} of its players left rooms here", silo, rooms, left);
    }

    bool Lose(object socket)
    {
        if (!sockets.TryRemove(socket, out var watched)) return false;
        watched.Lost();
        return true;
    }
}
