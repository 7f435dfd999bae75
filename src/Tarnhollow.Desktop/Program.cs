using System.Runtime.InteropServices;
using System.Text.Json;
using Tarnhollow.Client;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Services;
using Tarnhollow.Desktop.Audio;
using Tarnhollow.Desktop.Online;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Desktop;

static class Program
{
    static readonly TimeSpan OwnServerWait = TimeSpan.FromSeconds(15);

    // The game time a headless replay is given past its log's last entry.
    const double ReplayMarginSeconds = 120;

    static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Tarnhollow: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Balance is { } balance) return BalanceLab.Report(balance, options.Seed ?? 1, options.Out ?? Directory.GetCurrentDirectory());

        RoomLog? replay = null;
        if (options.Replay is { } replayFile)
        {
            try { replay = RoomLogJson.Decode(File.ReadAllBytes(replayFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Tarnhollow: the match log '{replayFile}' can't be read: {e.Message}");
                return CommandLine.UsageExitCode;
            }
            // Outs were logged for the sides that joined: a log without this side has nothing to show.
            if (!replay.Entries.Any(e => e.Kind == RoomLogKind.Join && e.Side == (options.Side ?? 1) - 1))
            {
                Console.Error.WriteLine($"Tarnhollow: the match log '{replayFile}' has no side {options.Side ?? 1}");
                return CommandLine.UsageExitCode;
            }
        }

        // Made now, so a folder that can't be written is reported before a match is played, not at its first picture.
        if (options.Shots is { } shots)
        {
            try { Directory.CreateDirectory(shots); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Tarnhollow: the folder for --shots can't be made: {e.Message}");
                return CommandLine.UsageExitCode;
            }
        }

        // A headless autoplay run prints its match lines alone; the rest of the log goes to the file, problems to stderr.
        using var log = GameLog.ToConsoleAndFile(GameLog.DefaultFolder, quietConsole: options.Headless && (options.Autoplay || replay != null));
        var seed = options.Seed ?? Environment.TickCount;
        // The autoplayer plays from the menu: it starts there, past the login screen, unless told otherwise.
        var scene = options.Practice ? BattleScreenScene.Name : options.Scene ?? (options.Autoplay || options.Launch != null || replay != null ? MainMenuScene.Name : ClientBoot.FirstScene);
        log.Info($"Tarnhollow starting {(options.Headless ? "headless" : "in a window")}: scene '{scene}', seed {seed}");
        using var audio = options.Headless ? null : new SoundEffectAudioBackend(log);
        if (!EmbeddedServer.TryReadPort(Environment.GetEnvironmentVariable, out var ownPort, out var portError))
        {
            Console.Error.WriteLine($"Tarnhollow: {portError}");
            return CommandLine.UsageExitCode;
        }
        // With no server named, the game plays on its own (or the one a first window hosts) on that port.
        var playsOn = options.Server ?? EmbeddedServer.HttpOn(ownPort);
        using var world = new World(log, new SeededRandom(seed), Preferences.DefaultPath, audio);
        // SIGTERM and Ctrl+C close the game as Escape in the menu does, at the next frame.
        void QuitOnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            world.MainLoop.Post(world.Quit);
        }
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        ClientBoot.Register(world);
        // The backends and the catalogue live on the server of the room service, also when it is named by its socket.
        var socket = RoomServiceAddress.Of(playsOn)!;
        var server = RoomServiceAddress.ServerOf(socket);
        WorldSettings.Of(world).DefaultTo(server.ToString());
        // A replay reports nothing: its match was played and counted already.
        if (replay == null) ServiceTemplates.GoOnline(world, GameLog.DefaultFolder);
        if (options.Difficulty is { } difficulty) PracticeDifficultySetting.Write(world.Preferences, difficulty);
        var rooms = new WebSocketRoomService(world, socket);
        world.Realtime.Use(rooms);
        // With the autoplayer a public mode's button is pressed by it, as a person would (so the connected menu can be
        // pictured first); a private room is entered by the menu.
        OnlineStatus.Of(world).launch = replay != null ? new MenuLaunch(ReplayPlayer.ModeOf(replay))
            : options is { Autoplay: true, Launch.RoomName: null } ? null : options.Launch;
        // With no server given, a run that opens the menu hosts its own (or uses the one a first window hosts); a
        // headless one only when it goes online. Practice and the sandbox scenes never go online.
        var hostsServer = options is { Server: null, Scene: null, Practice: false, Replay: null } && (!options.Headless || options.Launch != null);
        var embedded = hostsServer ? new EmbeddedServer(world, ownPort, botSpeed: options.Speed ?? 1) : null;
        // The window that hosted the server may quit: this one then hosts it.
        if (embedded != null)
        {
            rooms.Disconnected += _ => embedded.TakeOver();
            // The sign-in at the first frame waits for this server; a start that hangs holds it no longer than this.
            OwnServerStart.Of(world).ready = Task.WhenAny(embedded.FirstStart, Task.Delay(OwnServerWait));
        }
        try
        {
            return Play(world, options, scene, embedded, server, replay);
        }
        finally
        {
            // The game's own socket closes before the server stops, which would wait for it; a server still starting
            // or slow to stop is given a short while, not the closing window's time.
            world.Realtime.Disconnect();
            world.Preferences.Save();
            try { embedded?.DisposeAsync().AsTask().Wait(EmbeddedServer.StopLimit); }
            catch (AggregateException e) { log.Warning($"The game's own server did not stop cleanly: {e.GetBaseException().Message}"); }
        }
    }

    static int Play(World world, LaunchOptions options, string scene, EmbeddedServer? embedded, Uri server, RoomLog? replay)
    {
        var log = world.Log;
        if (!world.Scene.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Tarnhollow: there is no scene called '{scene}'");
            return CommandLine.UsageExitCode;
        }

        var catalogue = SO_HeroCatalogueSettings.Load(world, Environment.GetEnvironmentVariable, server);
        void Import() => PlayerTemplates.AddHeroListImporter(world, catalogue);
        // The game's own server serves the catalogue too: import once it answers, not before it has started.
        void StartServer()
        {
            embedded!.StartInBackground();
            embedded.Ready.ContinueWith(_ => world.MainLoop.Post(Import), TaskScheduler.Default);
        }
        // A replay plays on its own: no server answers it, and its heroes are the game's own.
        if (embedded == null && replay == null) Import();

        var autoplayer = options.Autoplay ? AutoPlayer.Begin(world, options.Matches ?? 1) : null;
        if (autoplayer != null)
        {
            if (options.Launch is { RoomName: null } launch) autoplayer.mode = launch.Mode;
            autoplayer.MatchFinished += summary => Console.WriteLine(summary);
            autoplayer.shotsFolder = options.Shots;
            autoplayer.lingerSeconds = (float)(options.Linger ?? 0);
        }

        var replayer = replay == null ? null : ReplayPlayer.Begin(world, replay, (options.Side ?? 1) - 1);
        if (replayer != null)
        {
            replayer.MatchFinished += summary =>
            {
                Console.WriteLine(summary);
                if (options.Headless) world.Quit();
            };
            replayer.PlayedToLeave += () =>
            {
                if (options.Headless) world.Quit();
            };
            // Long enough for the whole match, when no length is given.
            if (options is { Headless: true, Seconds: null, Frames: null })
                options = options with { Seconds = replay!.Entries.LastOrDefault()?.T / 1000.0 + ReplayMarginSeconds ?? ReplayMarginSeconds };
        }

        if (options.Headless && replayer != null)
        {
            HeadlessRun.Run(world, options, null, () => Open(world, options, scene));
            if (replayer.Summary != null) return 0;
            // A side that left saw no end screen: its replay ends where it left.
            if (replayer.SideLeft && replayer.Drained)
            {
                Console.WriteLine($"Side {options.Side ?? 1} left the match");
                return 0;
            }
            Console.Error.WriteLine("Tarnhollow: the replay did not reach the end of its match");
            return 1;
        }

        if (options.Headless)
        {
            if (embedded != null) StartServer();
            return HeadlessRun.Run(world, options, autoplayer, () => Open(world, options, scene));
        }

        using var host = new GameWindowHost(world, options);
        // A resumed match is rebuilt from its log at many frames a drawn one.
        host.StepsPerFrame = replayer != null ? () => replayer.StepsPerFrame : () => MatchResume.StepsPerFrame(world);
        if (embedded != null) host.FirstFrameDrawn += StartServer;
        Open(world, options, scene);
        host.Run();
        log.Info($"Window closed after {host.FrameSummary}");
        return host.ExitCode;
    }

    static void Open(World world, LaunchOptions options, string scene)
    {
        if (options.Practice) MainMenuScene.StartPractice(world);
        else world.Scene.Load(scene);
    }
}
