using System.Collections;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Match;

// Quick play online, from the battle scene: join a quick-play room, or make one when none is found; once in the
// room the own team goes to the server (event 14), whose answer 54 brings the opponent's name. A side waiting alone
// in its search room (quick play or a draft) moves to an earlier room of the same search made at the same instant.
public sealed partial class PVPManager
{
    /// <summary>How often a member alone in its search room looks at the lobby for an earlier one.</summary>
    public const float LobbyLookSeconds = 1f;

    IRoomService? searchingService;
    bool ownTeamSent;

    void SearchQuickMatch()
    {
        // 1.
        if (World.Realtime.Service is not { IsConnected: true } service)
        {
            World.Log.Warning("Quick play not started: not connected to the room service");
            return;
        }

        // 2.
        Profile?.SaveCommanderTeam();
        MatchmakingSplash.ShowFor(World);
        World.Log.Info("Searching for a quick-play room");
        Search(service);
    }

    // The search of this mode; its answers come to the handlers below until a room is joined.
    void Search(IRoomService service)
    {
        searchingService = service;
        service.JoinRandomFailed += SearchFoundNone;
        service.CreateFailed += SearchRoomNotCreated;
        service.Joined += SearchRoomJoined;
        service.JoinRandom(SearchExpected);
    }

    IReadOnlyDictionary<string, string> SearchExpected =>
        !draftMode ? RoomTables.QuickPlaySearch() : turboMode ? RoomTables.StandardSearch() : RoomTables.DeathmatchSearch();

    // 3.
    void SearchFoundNone()
    {
        var room = draftMode ? RoomTables.DraftRoom(DateTime.Now, turboMode) : RoomTables.QuickPlayRoom(World.Random.Range(0, RoomTables.LastQuickPlayNumber + 1));
        searchingService?.Create(room);
    }

    // Another player took the name first: search again, which finds that room or makes another.
    void SearchRoomNotCreated(string reason)
    {
        World.Log.Info($"Search room not created ({reason}); searching again");
        searchingService?.JoinRandom(SearchExpected);
    }

    // 4. A draft side that moved rooms opens the draft again in the new one.
    void SearchRoomJoined(JoinedFrame room)
    {
        World.Log.Info($"In room '{room.Room}' with {string.Join(", ", room.Players)}");
        StopSearching();
        if (draftMode) RaiseDraftOpening();
        else if (ownTeamSent) RaiseOwnTeam();
        else InitPlayerTeam();
        StartRoutine(MeetEarlierSearch());
    }

    void StopSearching()
    {
        if (searchingService is not { } service) return;
        service.JoinRandomFailed -= SearchFoundNone;
        service.CreateFailed -= SearchRoomNotCreated;
        service.Joined -= SearchRoomJoined;
        searchingService = null;
    }

    /// <summary>
    /// While the opponent is unknown, looks at the lobby every <see cref="LobbyLookSeconds"/>; when another room of
    /// the same search waits under an earlier name, leaves the own room and searches again, which finds it.
    /// </summary>
    IEnumerator MeetEarlierSearch()
    {
        while (opponentName == "" && World.Realtime.Service is { InRoom: true } service)
        {
            service.ListLobby();
            yield return Wait.Seconds(LobbyLookSeconds);
            if (opponentName != "" || service.Room is not { } own || !EarlierSearchRoom.Waits(own, service.Rooms, SearchExpected)) continue;
            World.Log.Info($"Leaving search room '{own.Room}' for an earlier one of the same search");
            service.Leave();
            Search(service);
            yield break;
        }
    }

    /// <summary>Event 54: the opponent's name; the answer is the saved formation and the own team's IDs (45).</summary>
    public void OnOpponentName(OpponentName opponent)
    {
        if (draftMode || practiceMode) return;
        if (opponentName != "")
        {
            World.Log.Warning($"Match event {EventCode.OpponentName} refused: the opponent is already known");
            return;
        }
        opponentName = opponent.Name;
        MatchmakingSplash.instance?.CueMatchFound(opponentName);
        World.Realtime.RaiseEvent(EventCode.Formation, new TeamFormation((int)playerFormation, [.. sendCommanderID]).ToPayload());
    }
}
