/*
 * Runs one of three jobs, picked by the first argument, and returns that job's exit code; a
 * missing or unknown name prints the usage and returns 2.
 */
using System.Globalization;
using Tarnhollow.Cluster;

// ops/cluster.sh runs `run`; `run` starts `players` and `lobby` inside the client hosts.
var inv = CultureInfo.InvariantCulture;
string Option(string name, string fallback)
{
    // The first match wins and the next word is taken as it stands, so `--out --rate 5` gives out
    // the value "--rate"; a name that comes last gets the fallback.
    var at = Array.IndexOf(args, "--" + name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
}

switch (args.FirstOrDefault())
{
    case "players":
        // Without --gateways the split yields one empty string, not an empty array.
        return await new PairPlay(new PlayOptions(Option("role", "host"), int.Parse(Option("pairs", "10"), inv), Option("gateways", "").Split(','),
            double.Parse(Option("until", "0"), inv), int.Parse(Option("marks", "30"), inv), double.Parse(Option("rate", "10"), inv), Option("out", "players.json"))).RunAsync();
    case "lobby":
        return await LobbyCheck.RunAsync(Option("gateways", "").Split(','));
    case "run":
        var delay = Option("delay", "");
        // Without --prefix, a run gets "th" plus six random hex digits.
        return await new ClusterRun(new RunOptions(Option("prefix", "th" + Guid.NewGuid().ToString("N")[..6]), Option("server", ""), Option("netns", ""),
            int.Parse(Option("pairs", "60"), inv), int.Parse(Option("seconds", "40"), inv), int.Parse(Option("kill-after", "20"), inv),
            delay.Length == 0 ? null : delay)).RunAsync();
    default:
        Console.Error.WriteLine("usage: run --server DLL --netns SCRIPT [--prefix P] [--pairs N] [--seconds S] [--kill-after S] [--delay MS+JITTER]");
        Console.Error.WriteLine("       players --role host|join --pairs N --gateways A,B,C --until UNIXMS [--marks M] [--rate R] --out FILE");
        Console.Error.WriteLine("       lobby --gateways A,B,C");
        return 2;
}
