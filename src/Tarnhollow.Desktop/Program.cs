using Tarnhollow.Client.Scenes;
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

        using var log = GameLog.ToConsoleAndFile(GameLog.DefaultFolder);
        var seed = options.Seed ?? Environment.TickCount;
        var scene = options.Scene ?? ClientBoot.FirstScene;
        log.Info($"Tarnhollow starting {(options.Headless ? "headless" : "in a window")}: scene '{scene}', seed {seed}");
        using var audio = options.Headless ? null : new SoundEffectAudioBackend(log);
        using var world = new World(log, new SeededRandom(seed), Preferences.DefaultPath, audio);
        ClientBoot.Register(world);
        if (!world.Scene.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Tarnhollow: there is no scene called '{scene}'");
            return CommandLine.UsageExitCode;
        }

        if (options.Headless)
        {
            world.Scene.Load(scene);
            return HeadlessRun.Run(world, options);
        }

        using var host = new GameWindowHost(world, options);
        world.Scene.Load(scene);
        host.Run();
        log.Info($"Window closed after {host.FrameSummary}");
        return host.ExitCode;
    }
}
