using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Client.Content;

namespace Tarnhollow.Server.Tests.Game;

/// <summary>
/// The game as a headless client of a real server: its own world, on the WebSocket transport, opening on the main
/// menu, where the autoplayer presses the mode given as soon as the menu is connected and then plays its side.
/// </summary>
public sealed class GameClient : IDisposable
{
    readonly string preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-online-{Guid.NewGuid():N}.json");

    public GameClient(Uri server, string name, int seed, MainMenuAction mode = MainMenuAction.QUICKPLAY)
    {
        Name = name;
        World = new World(random: new SeededRandom(seed), preferencesPath: preferences);
        World.Log.Written += (level, text) =>
        {
            lock (Log) Log.Add((level, text));
        };
        using (World.Enter())
        {
            ClientBoot.Register(World);
            Service = new WebSocketRoomService(World, server);
            World.Realtime.Use(Service);
            var profile = PlayerTemplates.AddPlayerData(World);
            profile.thisPlayer.playername = name;
            Player = AutoPlayer.Begin(World, 1);
            Player.mode = mode;
            Player.MatchFinished += _ => EndText = PVPManager.instance?.endScreenText?.Value;
        }
    }

    public string Name { get; }
    public World World { get; }
    public WebSocketRoomService Service { get; }
    public AutoPlayer Player { get; }
    public List<(LogLevel Level, string Text)> Log { get; } = [];
    public string? EndText { get; private set; }
    /// <summary>Game time this world may still run to keep its pace.</summary>
    public double Budget { get; set; }

    /// <summary>Opens the main menu, which connects.</summary>
    public void OpenMenu()
    {
        using (World.Enter()) World.Scene.Load(MainMenuScene.Name);
    }

    public void Frames(int frames) => World.RunFrames(frames);

    public IEnumerable<string> Errors()
    {
        lock (Log) return Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
    }

    public void Dispose()
    {
        World.Dispose();
        File.Delete(preferences);
    }
}
