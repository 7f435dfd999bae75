using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Match;

// Quick play online, from the battle scene: join a quick-play room, or make one when none is found; once in the
// room the own team goes to the server (event 14), whose answer 54 brings the opponent's name.
public sealed partial class PVPManager
{
    IRoomService? searchingService;

    void SearchQuickMatch()
    {
        // 1.
        if (World.Realtime.Service is not { IsConnected: true } service)
        {
            World.Log.Warning("Quick play not started: not connected to the room service");
            return;
        }
        searchingService = service;
        service.JoinRandomFailed += QuickMatchNotFound;
        service.CreateFailed += QuickMatchNotCreated;
        service.Joined += QuickMatchJoined;

        // 2. The matchmaking splash comes with the menu.
        Profile?.SaveCommanderTeam();
        service.JoinRandom(RoomTables.QuickPlaySearch());
    }

    // 3.
    void QuickMatchNotFound()
    {
        var room = RoomTables.QuickPlayRoom(World.Random.Range(0, RoomTables.LastQuickPlayNumber + 1));
        searchingService?.Create(room.Name, new RoomOptions(room.Props, room.LobbyProps, room.MaxPlayers, room.Plugin));
    }

    // Another player took the drawn name first: search again, which finds that room or draws another name.
    void QuickMatchNotCreated(string reason)
    {
        World.Log.Info($"Quick-play room not created ({reason}); searching again");
        searchingService?.JoinRandom(RoomTables.QuickPlaySearch());
    }

    // 4.
    void QuickMatchJoined(RoomJoined room)
    {
        StopSearching();
        InitPlayerTeam();
    }

    void StopSearching()
    {
        if (searchingService is not { } service) return;
        service.JoinRandomFailed -= QuickMatchNotFound;
        service.CreateFailed -= QuickMatchNotCreated;
        service.Joined -= QuickMatchJoined;
        searchingService = null;
    }

    /// <summary>Event 54: the opponent's name; the answer is the saved formation and the own team's IDs (45).</summary>
    void OnOpponentName(byte eventCode, object? content)
    {
        if (draftMode || practiceMode || !Accept(OpponentName.Decode(content), eventCode, out var opponent)) return;
        if (opponentName != "")
        {
            World.Log.Warning($"Match event {eventCode} refused: the opponent is already known");
            return;
        }
        opponentName = opponent.Name;
        World.Realtime.RaiseEvent(EventCode.Formation, new TeamFormation((int)playerFormation, [.. sendCommanderID]).ToPayload());
    }
}
