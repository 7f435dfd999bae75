using System.Diagnostics;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Desktop.Online;

/// <summary>
/// On the game's own server, a quick-play, standard or deathmatch room that has waited alone for
/// <see cref="WaitSeconds"/> gets a bot: a headless game client of its own, whose autoplayer presses the same mode
/// (and for quick play fills its roster) and searches, as a person would. Its name says it is a bot, so the splash
/// does too. Each bot plays one match and goes. Private rooms wait for the person who knows their name.
/// </summary>
public sealed class LoneSearchBots : IDisposable
{
    public const string BotName = "Bot";
    readonly Uri realtime;
    readonly double waitSeconds;
    readonly int speed;
    readonly CancellationTokenSource stop = new();
    readonly Thread watcher;
    readonly List<Thread> bots = [];

    /// <summary>Bots for the rooms of <paramref name="realtime"/>, played at <paramref name="speed"/> times the wall clock's pace, as the players they meet.</summary>
    public LoneSearchBots(Uri realtime, double waitSeconds = WaitSeconds, int speed = 1)
    {
        this.realtime = realtime;
        this.speed = speed;
        // A lone player waits as long in game time, whatever the pace.
        this.waitSeconds = waitSeconds / speed;
        watcher = new Thread(Watch) { IsBackground = true, Name = "lone-search watcher" };
        watcher.Start();
    }

    public const double WaitSeconds = 15;

    /// <summary>How many bots were sent so far.</summary>
    public int Sent { get; private set; }

    // Lists the lobby from a client of its own and notes since when each search room has had one player.
    void Watch()
    {
        using var world = new World(preferencesPath: TempPreferences());
        var service = new WebSocketRoomService(world, realtime);
        world.Realtime.Use(service);
        var waitingSince = new Dictionary<string, double>();
        var served = new HashSet<string>();
        var clock = Stopwatch.StartNew();
        var listing = false;
        while (!stop.IsCancellationRequested)
        {
            if (!service.IsConnected && !service.IsConnecting)
            {
                service.Connect(GameVersion.MenuOpening, "lobby watcher");
                listing = false;
            }
            if (service.IsConnected && !listing)
            {
                service.ListLobby();
                listing = true;
            }
            world.Step(1f / 60);
            var now = clock.Elapsed.TotalSeconds;
            foreach (var room in service.Rooms)
            {
                if (room.Players != 1 || SearchOf(room) is not { } mode || served.Contains(room.Name)) continue;
                if (!waitingSince.TryGetValue(room.Name, out var since)) waitingSince[room.Name] = since = now;
                if (now - since < waitSeconds) continue;
                served.Add(room.Name);
                SendBot(mode);
            }
            stop.Token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(100));
        }
    }

    /// <summary>The mode whose search made this room; null for a private room.</summary>
    public static MainMenuAction? SearchOf(RoomListing room)
    {
        var shown = room.Props;
        if (!shown.TryGetValue(RoomProperties.RoomName, out var name) || name != "" || !shown.TryGetValue(RoomProperties.QuickPlay, out var quick)) return null;
        if (quick == RoomProperties.True) return MainMenuAction.QUICKPLAY;
        return shown.TryGetValue(RoomProperties.Turbo, out var turbo) && turbo == RoomProperties.True ? MainMenuAction.STANDARD : MainMenuAction.DEATHMATCH;
    }

    void SendBot(MainMenuAction mode)
    {
        var number = ++Sent;
        var bot = new Thread(() => PlayOneMatch(number, mode)) { IsBackground = true, Name = $"{mode} bot" };
        lock (bots) bots.Add(bot);
        bot.Start();
    }

    // A whole game client at the wall clock's pace (or the players' speed): the menu, the roster or the draft, the search, the match, back
    // to the menu.
    void PlayOneMatch(int number, MainMenuAction mode)
    {
        var preferences = TempPreferences();
        try
        {
            using var world = new World(random: new SeededRandom(Environment.TickCount + number), preferencesPath: preferences);
            ClientBoot.Register(world);
            // The backends of the server it plays on, as the player's game has them.
            WorldSettings.Of(world).DefaultTo(RoomServiceAddress.ServerOf(realtime).ToString());
            world.Realtime.Use(new WebSocketRoomService(world, realtime));
            PlayerTemplates.AddPlayerData(world).thisPlayer.playername = BotName;
            var player = AutoPlayer.Begin(world, 1);
            player.mode = mode;
            world.Scene.Load(MainMenuScene.Name);
            var clock = Stopwatch.StartNew();
            var pace = new WallClockPace(speed, wait => stop.Token.WaitHandle.WaitOne(wait));
            long frames = 0;
            while (!world.QuitRequested && !stop.IsCancellationRequested && clock.Elapsed < TimeSpan.FromMinutes(30))
            {
                // Too late: the player found someone else, so the bot's search made a room of its own. It goes.
                if (world.Realtime.Service?.Room is { Players.Length: 1 }) break;
                world.Step(1f / 60);
                frames++;
                pace.Keep(frames / 60.0);
            }
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    static string TempPreferences() => Path.Combine(Path.GetTempPath(), $"tarnhollow-bot-{Guid.NewGuid():N}.json");

    public void Dispose()
    {
        stop.Cancel();
        watcher.Join(TimeSpan.FromSeconds(5));
        lock (bots)
            foreach (var bot in bots) bot.Join(TimeSpan.FromSeconds(5));
    }
}
