/*
 * Runs one or more client worlds against a single in-memory room service and checks which rooms
 * their searches make, join or refuse. Menu builds a world, gives it a room client and a player
 * name, then loads the menu scene, which connects by itself. The tests click the mode buttons,
 * step frames so that the service's answers arrive, and read the outcome from the service's room
 * list, the active scene and the player's profile. Worlds advance only when a test steps them, so
 * with two players each must be given its own frames.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>The menu against the in-memory room service: the connection, the buttons, and every mode's search.</summary>
public sealed class MenuSearchTests : IDisposable
{
    /// <summary>
    /// Shared by the worlds of one test, which is how they find each other's rooms. Each test case
    /// has a new instance, so its room list starts empty.
    /// </summary>
    readonly InMemoryRoomService service = new();
    /// <summary>
    /// Every world a test makes is added here, since Dispose releases only what the list holds. Its
    /// count also numbers the next world.
    /// </summary>
    readonly List<TestWorld> games = [];

    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
    }

    (TestWorld Game, InMemoryRoomClient Room) Menu(string name)
    {
        var game = new TestWorld(games.Count + 1);
        games.Add(game);
        // The room client and the player's name are in place before the scene loads, because the
        // menu starts connecting once it is running.
        var room = service.Client(game.World);
        using (game.World.Enter()) PlayerTemplates.AddPlayerData(game.World).thisPlayer.playername = name;
        game.World.Scene.Load(MainMenuScene.Name);
        // Three frames are enough for the connection to be made: callers may rely on a connected
        // menu when this returns.
        game.Frames(3);
        return (game, room);
    }

    static Button ButtonNamed(TestWorld game, string name) => game.World.Scene.Find(name)!.GetComponent<Button>()!;

    static MainMenuController Controller(TestWorld game) => game.World.Scene.Find("MainMenuCanvas")!.GetComponent<MainMenuController>()!;

    [Fact]
    public void The_menu_connects_opens_the_modes_and_after_a_lost_connection_reconnects_with_the_later_version_within_half_a_second()
    {
        var (game, room) = Menu("Ash");
        Assert.True(room.IsConnected);
        Assert.All(MainMenuScene.OnlineModeButtons, n => Assert.True(ButtonNamed(game, n).Interactable));
        Assert.Equal(MainMenuController.ConnectedText, game.World.Scene.Find("Notice")!.GetComponent<Text>()!.Value);

        // The service drops the connection while the menu is open: the modes close at once.
        room.Disconnect();
        // A single frame is less than the reconnect wait, so the closed buttons can be seen before
        // the menu connects again.
        game.Frames(1);
        Assert.All(MainMenuScene.OnlineModeButtons, n => Assert.False(ButtonNamed(game, n).Interactable));
        Assert.Contains(game.Log, l => l.Text.StartsWith("DING DING DISCONNECT"));

        // Runs for exactly the menu's own wait, so a reconnection that came any later would fail
        // the next check.
        game.RunFor(MainMenuController.ReconnectSeconds);
        Assert.True(room.IsConnected);
        Assert.All(MainMenuScene.OnlineModeButtons, n => Assert.True(ButtonNamed(game, n).Interactable));

        // The reconnection spoke version "1.0": a room it makes carries it.
        game.Click(MainMenuScene.DeathmatchButton);
        game.Frames(3);
        // The version is read from the room because it is fixed by the connection that made it.
        // Single also shows that the click made just one room.
        Assert.Equal(GameVersion.Reconnect, service.Rooms.Single().Version);
    }

    [Fact]
    public void Back_from_a_match_while_connected_the_modes_are_open_at_once()
    {
        var (game, room) = Menu("Ash");
        game.World.Scene.Load(BattleScreenScene.Name);
        game.Frames(2);
        // The battle screen must have kept the connection, or the test would be about reconnecting
        // instead.
        Assert.True(room.IsConnected);

        game.World.Scene.Load(MainMenuScene.Name);
        // One frame only, where Menu allows three: the buttons have to open from the connection
        // that already exists.
        game.Frames(1);

        Assert.All(MainMenuScene.OnlineModeButtons, n => Assert.True(ButtonNamed(game, n).Interactable));
    }

    /// <summary>
    /// The position of a mode's button and the turbo value its search must use: Standard is the
    /// turbo draft, Deathmatch the one without.
    /// </summary>
    public static TheoryData<float, float, bool> DraftModes => new()
    {
        { MainMenuScene.StandardButton.X, MainMenuScene.StandardButton.Y, true },
        { MainMenuScene.DeathmatchButton.X, MainMenuScene.DeathmatchButton.Y, false },
    };

    [Theory]
    [MemberData(nameof(DraftModes))]
    public void A_draft_search_makes_a_room_the_same_search_joins_and_both_open_the_battle_screen(float x, float y, bool turbo)
    {
        var (ash, _) = Menu("Ash");
        var (birch, _) = Menu("Birch");

        ash.Click(new Vector2(x, y));
        ash.Frames(3);
        // Kept from before the second player arrives. The same object is asked for its player
        // count later, so a count of 2 proves that Birch joined this room.
        var room = service.Rooms.Single();
        Assert.StartsWith(RoomTables.NamePrefix, room.Name);
        Assert.Equal(RoomProperties.TurboValue(turbo), room.Options.Props[RoomProperties.Turbo]);
        Assert.Equal(BattleScreenScene.Name, ash.World.Scene.ActiveSceneName);

        birch.Click(new Vector2(x, y));
        birch.Frames(3);

        Assert.Single(service.Rooms);
        Assert.Equal(2, room.PlayerCount);
        Assert.Equal(BattleScreenScene.Name, birch.World.Scene.ActiveSceneName);
        var profile = Singleton<PlayerStaticData>.Of(birch.World)!;
        // In order: draft, turbo, practice, online. The click has to set all four, as the battle
        // screen is opened with this profile.
        Assert.Equal((true, turbo, false, true), (profile.isDraftMode, profile.isTurboMode, profile.isPracticeMode, profile.isOnlineMatch));
        Assert.True(Singleton<MatchmakingSplash>.Of(birch.World)!.GameObject.ActiveSelf);
    }

    // Two draft searches that each found none made a room of their own, as two searches at the same instant do.
    // Waiting alone on the battle screen, the side in the later-named room moves to the earlier one and opens the
    // draft there (40); the other stays.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_lone_draft_search_rooms_become_one_the_earlier(bool turbo)
    {
        var heard = new List<(InMemoryRoom Room, int Member, byte Code)>();
        // Subscribed before any room is made, so that each room is listened to from its creation
        // and no early event is missed.
        service.RoomCreated += room => room.Raised += (member, code, _) => heard.Add((room, member, code));
        var (ash, ashRoom) = Menu("Ash");
        var (birch, birchRoom) = Menu("Birch");
        // A draft room's name comes from the time it is given, so fixed times make the order of
        // the names certain. Ash's room is one second later but is created first, which shows that
        // the name decides and not the order of creation.
        var past = new DateTime(2020, 1, 1);
        foreach (var (game, client, made) in new[] { (ash, ashRoom, RoomTables.DraftRoom(past.AddSeconds(1), turbo)), (birch, birchRoom, RoomTables.DraftRoom(past, turbo)) })
        {
            // Sets by hand the flags that a click on the mode's button would set, since the menu's
            // search is bypassed here.
            var profile = Singleton<PlayerStaticData>.Of(game.World)!;
            (profile.isDraftMode, profile.isTurboMode, profile.isPracticeMode, profile.isOnlineMatch) = (true, turbo, false, true);
            // Creates the room directly. A search through the menu would find the first room and
            // join it, and there would never be two.
            client.Create(made);
            game.World.Scene.Load(BattleScreenScene.Name);
        }
        var earlier = RoomTables.DraftRoom(past, turbo).Name;

        // The worlds take turns, one frame each for 180 frames, so that both sides can answer each
        // other while the move takes place.
        for (var frame = 0; frame < 3 * 60; frame++)
        {
            ash.Frames(1);
            birch.Frames(1);
        }

        // Only one room may be left: the later one has to disappear once Ash has moved out of it.
        var room = Assert.Single(service.Rooms);
        Assert.Equal((earlier, 2), (room.Name, room.PlayerCount));
        Assert.Equal(earlier, ashRoom.Room?.Room);
        Assert.Equal(RoomProperties.TurboValue(turbo), room.Options.Props[RoomProperties.Turbo]);
        // Each member must have opened the draft exactly once in the room that remains. A repeated
        // opening would add a third entry; the numbers are sorted because either side may be
        // first.
        Assert.Equal([0, 1], heard.Where(h => h.Room == room && h.Code == Protocol.Events.EventCode.DraftOpening).Select(h => h.Member).Order());
    }

    [Fact]
    public void Standard_never_joins_a_deathmatch_room_and_neither_joins_a_private_or_quick_play_room()
    {
        // Made at another time than now, so their names cannot clash with the one the menu makes.
        var past = new DateTime(2020, 1, 1);
        // The order matters: the checks at the end read the deathmatch room as Rooms[0], the
        // private one as Rooms[1] and the quick-play one as Rooms[2].
        foreach (var made in new[] { RoomTables.DraftRoom(past, turbo: false), RoomTables.PrivateRoomOf(past.AddSeconds(1), "den", "pw"), RoomTables.QuickPlayRoom(5) })
        {
            var other = new TestWorld(99 + games.Count);
            games.Add(other);
            var client = service.Client(other.World);
            client.Connect(GameVersion.MenuOpening, "Other");
            // No frames are run in these worlds, so the main loop is pumped by hand, after
            // connecting and again after creating.
            other.World.MainLoop.RunPending();
            client.Create(made);
            other.World.MainLoop.RunPending();
        }
        Assert.Equal(3, service.Rooms.Count);

        var (standard, _) = Menu("Standard");
        standard.Click(MainMenuScene.StandardButton);
        standard.Frames(3);
        // None of the three fitted: a standard room of its own was made.
        Assert.Equal(4, service.Rooms.Count);
        // New rooms go to the end of the list, so index 3 is the one Standard has just made.
        Assert.Equal(RoomProperties.True, service.Rooms[3].Options.Props[RoomProperties.Turbo]);

        var (deathmatch, _) = Menu("Deathmatch");
        deathmatch.Click(MainMenuScene.DeathmatchButton);
        deathmatch.Frames(3);
        // It joined the public deathmatch room, not the private one (which also reads "Turbo" "False").
        Assert.Equal(4, service.Rooms.Count);
        // The maker and the new player make 2. The counts of 1 below show that the private and
        // quick-play rooms were left alone.
        Assert.Equal(2, service.Rooms[0].PlayerCount);
        Assert.Equal(1, service.Rooms[1].PlayerCount);
        Assert.Equal(1, service.Rooms[2].PlayerCount);
    }

    /// <summary>
    /// Each row has one half right, the name in the first and the password in the second, so both
    /// must match for a join.
    /// </summary>
    [Theory]
    [InlineData("den", "wrong")]
    [InlineData("lair", "pw")]
    public void A_private_join_with_a_wrong_name_or_password_fails_with_its_message_which_fades(string name, string password)
    {
        var (owner, _) = Menu("Owner");
        OpenPrivate(owner, MainMenuScene.CreatePrivateButton, "den", "pw");
        owner.Click(MainMenuScene.PrivateConfirmButton);
        owner.Frames(3);
        Assert.Equal(RoomProperties.PrivateTrue, service.Rooms.Single().Options.Props[RoomProperties.PrivateRoom]);

        var (guest, _) = Menu("Guest");
        OpenPrivate(guest, MainMenuScene.JoinPrivateButton, name, password);
        guest.Click(MainMenuScene.PrivateConfirmButton);
        guest.Frames(3);

        // The same text object is read again after the wait, to see its alpha go from 1 to 0.
        var error = Controller(guest).errorText!;
        Assert.Equal(MainMenuController.FailedToFindRoom, error.Value);
        Assert.Equal(1f, error.Colour.A, 3);
        Assert.False(Controller(guest).checkJoinPrivate);
        Assert.Equal(MainMenuScene.Name, guest.World.Scene.ActiveSceneName);
        // Still only the owner: the failed attempt must not have taken a place in the room.
        Assert.Equal(1, service.Rooms.Single().PlayerCount);
        guest.RunFor(2.6);
        Assert.Equal(0f, error.Colour.A, 3);

        // The right pair joins, and the guest goes on to the battle screen.
        OpenPrivate(guest, null, "den", "pw");
        guest.Click(MainMenuScene.PrivateConfirmButton);
        guest.Frames(3);
        Assert.Equal(2, service.Rooms.Single().PlayerCount);
        Assert.Equal(BattleScreenScene.Name, guest.World.Scene.ActiveSceneName);
    }

    [Fact]
    public void A_private_room_whose_name_the_lobby_lists_is_refused()
    {
        var (first, _) = Menu("First");
        OpenPrivate(first, MainMenuScene.CreatePrivateButton, "den", "pw");
        first.Click(MainMenuScene.PrivateConfirmButton);
        first.Frames(3);

        var (second, _) = Menu("Second");
        // The password differs from the first room's, so the refusal rests on the name alone.
        OpenPrivate(second, MainMenuScene.CreatePrivateButton, "den", "other");
        second.Click(MainMenuScene.PrivateConfirmButton);
        second.Frames(3);

        Assert.Equal(MainMenuController.RoomNameExists, Controller(second).errorText!.Value);
        // The first room is still the only one, and the second player stays on the menu, free to
        // choose another name.
        Assert.Single(service.Rooms);
        Assert.Equal(MainMenuScene.Name, second.World.Scene.ActiveSceneName);
    }

    // Opens the private panel by its menu button (unless already open) and types the name and password.
    static void OpenPrivate(TestWorld game, Vector2? button, string name, string password)
    {
        if (button is { } at)
        {
            game.Click(at);
            game.Frames(2);
        }
        // Writes straight into the fields and replaces what they held, so a second call can
        // correct a failed attempt. Confirming is left to the caller.
        var menu = Controller(game);
        menu.roomNameField!.Value = name;
        menu.roomPasswordField!.Value = password;
    }
}
