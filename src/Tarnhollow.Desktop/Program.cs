using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Desktop.Audio;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop;

static class Program
{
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
        using var log = GameLog.ToConsoleAndFile(GameLog.DefaultFolder, quietConsole: options is { Headless: true, Autoplay: true });
        var seed = options.Seed ?? Environment.TickCount;
        // The autoplayer plays from the menu: it starts there, past the login screen, unless told otherwise.
        var scene = options.Practice ? BattleScreenScene.Name : options.Scene ?? (options.Autoplay ? MainMenuScene.Name : ClientBoot.FirstScene);
        log.Info($"Tarnhollow starting {(options.Headless ? "headless" : "in a window")}: scene '{scene}', seed {seed}");
        using var audio = options.Headless ? null : new SoundEffectAudioBackend(log);
        using var world = new World(log, new SeededRandom(seed), Preferences.DefaultPath, audio);
        ClientBoot.Register(world);
        if (options.Server is { Scheme: "http" or "https" } backendServer) WebConstants.DefaultTo(backendServer.GetLeftPart(UriPartial.Path));
        ServiceTemplates.GoOnline(world, GameLog.DefaultFolder);
        if (options.Difficulty is { } difficulty) PracticeDifficultySetting.Write(world.Preferences, difficulty);
        world.Realtime.Use(new WebSocketRoomService(world, options.Server is { } server ? RoomServiceAddress.Of(server)! : RoomServiceAddress.Default));
        if (!world.Scene.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Tarnhollow: there is no scene called '{scene}'");
            return CommandLine.UsageExitCode;
        }

        var autoplayer = options.Autoplay ? AutoPlayer.Begin(world, options.Matches ?? 1) : null;
        if (autoplayer != null)
        {
            autoplayer.MatchFinished += summary => Console.WriteLine(summary);
            autoplayer.shotsFolder = options.Shots;
            autoplayer.lingerSeconds = (float)(options.Linger ?? 0);
        }

        if (options.Headless)
        {
            return HeadlessRun.Run(world, options, autoplayer, () => Open(world, options, scene));
        }

        using var host = new GameWindowHost(world, options);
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
