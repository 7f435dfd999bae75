/*
 * Turns the command line into a choice of benchmarks and runs them one after another. The optional
 * counts after two of the names are parsed and cut out first, so that everything left must be a
 * name in the table. Bad counts and unknown names end with code 2 before anything has run. Figures
 * that open a window run in child processes of this same program when more than one is chosen.
 */
using System.Diagnostics;
using Tarnhollow.Bench;
using Tarnhollow.Bench.Online;
using Tarnhollow.Bench.Realtime;

// Names on the command line pick some of the figures ("match battle-window cold-start"); none prints them all.
// "agreement" may be followed by its number of matches ("agreement 500").
var agreementMatches = 120;
var agreementAt = Array.IndexOf(args, "agreement");
// A following word that is not a number is left in place and treated as another figure's name.
if (agreementAt >= 0 && agreementAt + 1 < args.Length && int.TryParse(args[agreementAt + 1], out var asked))
{
    if (asked < 1)
    {
        Console.Error.WriteLine("agreement: the number of matches must be at least 1");
        return 2;
    }
    agreementMatches = asked;
    // Removes the number only: "agreement 500 match" becomes "agreement match".
    args = [.. args[..(agreementAt + 1)], .. args[(agreementAt + 2)..]];
}

// "referee" may be followed by its number of rooms ("referee 200").
var refereeRooms = 2000;
var refereeAt = Array.IndexOf(args, "referee");
// Works on the arguments as already shortened above, so both names can carry a number in one
// command.
if (refereeAt >= 0 && refereeAt + 1 < args.Length && int.TryParse(args[refereeAt + 1], out var rooms))
{
    if (rooms < 1)
    {
        Console.Error.WriteLine("referee: the number of rooms must be at least 1");
        return 2;
    }
    refereeRooms = rooms;
    args = [.. args[..(refereeAt + 1)], .. args[(refereeAt + 2)..]];
}

(string name, Action print, bool window)[] figures =
[
    ("headless", HeadlessFigures.Print, false),
    ("board", BoardFigures.Print, false),
    ("units", UnitFigures.Print, false),
    ("match", MatchFigures.Print, false),
    ("window", WindowedFigures.Print, true),
    ("battle-window", BattleWindowFigures.Print, true),
    ("collection-window", CollectionWindowFigures.Print, true),
    ("cold-start", ColdStartFigures.Print, false),
    ("balance", LabFigures.Print, false),
    ("realtime", RealtimeFigures.Print, false),
    ("realtime-cluster", RealtimeFigures.PrintCluster, false),
    ("side-by-side", SideBySideFigures.Print, false),
    ("realtime-lobby", LobbyFigures.Print, false),
    ("backend", BackendFigures.Print, false),
    ("ratings", RatingFigures.Print, false),
    ("queue", QueueFigures.Print, false),
    ("protocol", ProtocolFigures.Print, false),
    ("match-log", MatchLogFigures.Print, false),
    ("operations", OperationsFigures.Print, false),
    ("plugin", PluginFigures.Print, false),
    ("sign-in", SignInFigures.Print, false),
    ("online", OnlineFigures.Print, true),
    ("agreement", () => AgreementFigures.Print(agreementMatches), false),
    ("resume", ResumeFigures.Print, false),
    ("referee", () => RefereeFigures.Print(refereeRooms), false),
];

// A number anywhere but straight after its own name ends up here too: "match 500" is refused
// because of "500".
var unknown = args.Where(a => !figures.Any(f => f.name == a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"No figures called {string.Join(", ", unknown)}; there are: {string.Join(" ", figures.Select(f => f.name))}");
    return 2;
}
// Filtering the table rather than the arguments runs the figures in table order, and a name given
// twice runs once.
var chosen = figures.Where(f => args.Length == 0 || args.Contains(f.name)).ToList();
// Only chosen window figures count. A child process is given a single name, so its count is 1 and
// it prints directly instead of starting another child.
var windows = chosen.Count(f => f.window);
foreach (var (name, print, window) in chosen)
{
    // The window library crashes when a process opens a second game window: with more than one, each gets a process of its own.
    if (window && windows > 1) RunAlone(name);
    else print();
}
return 0;

static void RunAlone(string name)
{
    var self = Environment.ProcessPath!;
    // When the running executable is the dotnet host, it needs the assembly's path as its first
    // argument; the program's own executable takes just the name.
    string[] arguments = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(HeadlessFigures).Assembly.Location, name] : [name];
    using var child = Process.Start(new ProcessStartInfo(self, arguments) { UseShellExecute = false })!;
    // Waiting keeps the figures from running at the same time, which would disturb their timings
    // and mix their output.
    child.WaitForExit();
    // A failed child is reported and the remaining figures still run.
    if (child.ExitCode != 0) Console.WriteLine($"{name}: the figures' process ended with code {child.ExitCode}");
}
