/*
 * Builds one player's world, registers the game in it, connects it to the server and hands side 1
 * to an AutoPlayer. The constructor only starts the connection: the caller runs frames until the
 * service is welcomed, then calls OpenBattle and goes on running frames. EndText and Errors tell
 * how the match went.
 */
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Client.Content;
using GameVersion = Tarnhollow.Protocol.Rooms.GameVersion;

namespace Tarnhollow.Server.Tests.Game;

/// <summary>
/// The game as a headless client of a real server: its own world, on the WebSocket transport, sent straight into a
/// quick-play battle with the autoplayer playing its side.
/// </summary>
public sealed class GameClient : IDisposable
{
    readonly string preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-online-{Guid.NewGuid():N}.json");

    public GameClient(Uri server, string name, int seed)
    {
        Name = name;
        World = new World(random: new SeededRandom(seed), preferencesPath: preferences);
        World.Log.Written += (level, text) =>
        {
            // Errors takes the same lock while it copies, so the list is not changed under it.
            lock (Log) Log.Add((level, text));
        };
        using (World.Enter())
        {
            ClientBoot.Register(World);
            Service = new WebSocketRoomService(World, server);
            World.Realtime.Use(Service);
            Service.Connect(GameVersion.MenuOpening, name);
            var profile = PlayerTemplates.AddPlayerData(World);
            profile.thisPlayer.playername = name;
            profile.isOnlineMatch = true;
            profile.isPracticeMode = false;
            profile.isDraftMode = false;
            Player = AutoPlayer.Begin(World, 1);
            // Copied at the finish so a test can read it later without entering the world; it
            // stays null if there is no end screen text at that moment.
            Player.MatchFinished += _ => EndText = PVPManager.instance?.endScreenText?.Value;
        }
    }

    public string Name { get; }
    public World World { get; }
    public WebSocketRoomService Service { get; }
    public AutoPlayer Player { get; }
    public List<(LogLevel Level, string Text)> Log { get; } = [];
    public string? EndText { get; private set; }

    /// <summary>Into the battle screen, once the service has welcomed the client.</summary>
    public void OpenBattle()
    {
        using (World.Enter()) World.Scene.Load(BattleScreenScene.Name);
    }

    public void Frames(int frames) => World.RunFrames(frames);

    public IEnumerable<string> Errors()
    {
        // ToArray runs the query inside the lock; a lazy query would read the list after the lock
        // was released.
        lock (Log) return Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
    }

    public void Dispose()
    {
        // The world goes before the preferences file it was given. Deleting is harmless if no file
        // was written.
        World.Dispose();
        File.Delete(preferences);
    }
}
