using Orleans.Concurrency;

namespace Tarnhollow.Server.Rooms;

/// <summary>A gateway connection as grains push to it. One-way: a grain never waits on a socket.</summary>
public interface IClientObserver : IGrainObserver
{
    [OneWay] Task OnEvent(byte code, object[]? data);
    [OneWay] Task OnRooms(ListedRoom[] rooms);
    /// <summary>The room closed with the client still in it.</summary>
    [OneWay] Task OnRemoved();
}
