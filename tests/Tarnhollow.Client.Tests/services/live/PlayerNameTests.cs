/*
 * Runs three games in turn against one server and one preferences file, each disposed before the
 * next starts. The first registers and signs in by hand, the second renames the player, and the
 * third checks that the new name survived. Each compares the menu's name field with the player
 * list of a room it creates, so both the local and the server's view are covered.
 */
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>The player's name on the whole server: the account's from sign-in on, and a chosen one kept across starts.</summary>
[Collection(BackendRoundTrips.Name)]
public class PlayerNameTests
{
    [Fact]
    public async Task The_account_name_then_a_chosen_one_shows_in_the_menu_and_in_the_room_the_server_lists_also_after_a_restart()
    {
        await using var server = await RecordedResultTests.WholeServer.StartAsync();
        // The random part keeps runs from sharing stored preferences; the file itself has to
        // outlive each game.
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-name-{Guid.NewGuid():N}.json");
        try
        {
            using (var first = new SignedInGame(server.Http.ToString(), server.Realtime, "ann", seed: 1, preferencesPath: preferences))
            {
                first.Register();
                first.SignIn();
                Assert.Equal("ann", first.Menu.playerNameField!.Value);
                Assert.Equal(["ann"], CreateRoom(first, "first"));
            }

            using (var second = new SignedInGame(server.Http.ToString(), server.Realtime, "ann", seed: 2, preferencesPath: preferences))
            {
                // No credentials are typed here: the auto-login depends on what the first game
                // left in the preferences file.
                second.StartAtLogin();
                var menu = second.Menu;
                Assert.Equal("ann", menu.playerNameField!.Value);
                // Renamed while connected: the very next room carries the new name.
                using (second.World.Enter()) menu.SetName("Annie of the Fen");
                // Empties the request queue first, so no backend call is still pending when the
                // room is made.
                second.Drain();
                Assert.Equal(["Annie of the Fen"], CreateRoom(second, "renamed"));
            }

            using (var third = new SignedInGame(server.Http.ToString(), server.Realtime, "ann", seed: 3, preferencesPath: preferences))
            {
                third.StartAtLogin();
                Assert.Equal("Annie of the Fen", third.Menu.playerNameField!.Value);
                Assert.Equal(["Annie of the Fen"], CreateRoom(third, "restarted"));
                Assert.DoesNotContain(third.Online.Game.Log, l => l.Level == LogLevel.Error);
            }
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    // The players of a room this game makes, as the server's answer lists them.
    static IReadOnlyList<string> CreateRoom(SignedInGame game, string name)
    {
        game.Online.Until(() => game.Service.IsConnected, "the menu's connection");
        using (game.World.Enter()) game.Service.Create(new RoomCreation(name, [], []));
        // Room stays null until the room exists for this game, so reading its players any earlier
        // would fail.
        game.Online.Until(() => game.Service.Room != null, "the room");
        return game.Service.Room!.Players;
    }
}
