using Microsoft.Extensions.Logging;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Match;
using Tarnhollow.Server.Referee;

namespace Tarnhollow.Testing;

/// <summary>How the link between each client and the room behaves, and how the second client steps its frames.</summary>
/// <param name="LatencyMs">One-way delay of every frame, each direction.</param>
/// <param name="Jitter">Each delay is the latency times 1 ± this, drawn per frame.</param>
/// <param name="VariedFrames">Side 1 steps frames of 1/144 s to 1/30 s, as a window does; side 0 steps 1/60 s.</param>
public sealed record LinkConditions(double LatencyMs, double Jitter = 0.5, bool VariedFrames = false);

/// <summary>
/// A whole online match at headless speed: two game worlds, each played by the autoplayer from the main menu, meet in
/// a room of the in-memory service that hosts the real "TestMatch" plugin, all on one virtual clock. Every frame
/// between a client and the room is delayed by a seeded latency. Both sides' states are taken at every turn
/// hand-over (when a side's turn count moves on) and at the end screen, so the two views can be compared.
/// </summary>
public sealed class OnlineMatchHarness : IDisposable
{
    const double Frame = 1.0 / 60;

    readonly InMemoryRoomService service = new();
    readonly Timeline timeline = new();
    readonly ManualClock clock = new();
    readonly Random network;
    readonly LinkConditions link;
    readonly int seed;
    readonly Side[] sides;
    InMemoryRoom? room;
    TestMatch? plugin;
    MatchReferee? referee;
    readonly bool refereed;
    DelayedLink[] up = [], down = [];
    double now, openedAt;
    readonly List<RoomLogEntry> entries = [];
    readonly List<RoomLogPlayer> players = [];

    /// <param name="refereed">The room has a referee, as the server's rooms have by default.</param>
    public OnlineMatchHarness(int seed, MainMenuAction mode, LinkConditions link, bool refereed = false)
    {
        this.seed = seed;
        this.refereed = refereed;
        this.link = link;
        network = new Random(seed ^ 0x2545F491);
        Record(new TestMatchHost(service, Host, new Links(this)));
        sides = [new Side(this, "Ash", seed * 2 + 1, mode, null), new Side(this, "Birch", seed * 2 + 2, mode, link.VariedFrames ? new Random(seed) : null)];
    }

    /// <summary>The plugin's warnings and refusals, in order.</summary>
    public List<string> ServerLog { get; } = [];

    /// <summary>Every event as the room heard it from a side and as it reached a side, with the moment.</summary>
    public List<string> Heard { get; } = [];

    static string Show(object[]? data) => data == null ? "" : string.Join(" ", data.Select(d => d is int[] list ? "[" + string.Join(",", list) + "]" : d?.ToString()));

    /// <summary>The room's log as the server keeps it: every join, event in and out, leave and tick, at the room's times.</summary>
    public RoomLog? Log => room == null ? null : new(RoomLog.CurrentFormat, "harness" + seed, room.Name, "TestMatch", room.Version, seed,
        room.Options.Props.ToDictionary(), 0, [.. players], false, [.. entries]);

    long RoomMs => (long)Math.Round((now - openedAt) * 1000);

    /// <summary>Seconds of virtual time played.</summary>
    public double Seconds => now;

    /// <summary>The room's plugin, once the room is made: its digest comparisons tell whether the two sides agreed.</summary>
    public TestMatch? Plugin => plugin;

    /// <summary>The room's referee, when it has one.</summary>
    public MatchReferee? Referee => referee;

    /// <summary>
    /// A modified client: what the room hears from a side goes through this first (side, code, data → the data
    /// heard), so a test can forge a report. Null: each side's events as its game raised them.
    /// </summary>
    public Func<int, byte, object[]?, object[]?>? Tamper { get; set; }

    /// <summary>The two clients in the order they were made: the first makes the room.</summary>
    public IReadOnlyList<Side> Players => sides;

    /// <summary>The two clients, by the seat they took in the room.</summary>
    public IReadOnlyList<Side> Seats => [.. sides.OrderBy(s => s.Seat)];

    /// <summary>
    /// The turns whose states the two sides saw differently (−1 for the end screen), with both states; a turn one
    /// side saw and the other did not counts too.
    /// </summary>
    public List<(int Turn, string First, string Second)> Divergences()
    {
        var (first, second) = (Seats[0], Seats[1]);
        var seen = second.States.ToDictionary(s => s.Turn, s => s.State);
        var found = new List<(int, string, string)>();
        foreach (var (turn, state) in first.States)
            if (!seen.TryGetValue(turn, out var other) || other != state) found.Add((turn, state, other ?? "(not seen)"));
        foreach (var (turn, state) in second.States)
            if (first.States.All(s => s.Turn != turn)) found.Add((turn, "(not seen)", state));
        return found;
    }

    /// <summary>Each side's damage dealt is the other's damage taken, and the results are one win and one loss.</summary>
    public bool SummariesMirror =>
        Seats[0].Summary is { } a && Seats[1].Summary is { } b &&
        a.DamageByPlayer == b.DamageByOpponent && a.DamageByOpponent == b.DamageByPlayer && a.Result != b.Result;

    /// <summary>
    /// Plays until both end screens show, <paramref name="until"/> holds, or <paramref name="limitSeconds"/> of virtual
    /// time have passed; true when both ended. What is still on the wire then (the result's digests, the plugin's word
    /// on them) arrives while both stay on their end screens, as players would.
    /// </summary>
    public bool Play(double limitSeconds = 1800, Func<bool>? until = null)
    {
        foreach (var side in sides) side.OpenMenu();
        // The first searches and makes the room; the second finds it.
        while (!sides[0].Searching && now < 5) StepFrames();
        while (!sides.All(s => s.Finished) && now < limitSeconds && until?.Invoke() != true) StepFrames();
        var ended = sides.All(s => s.Finished);
        var drained = now + DrainSeconds;
        // A few frames past the last delivery, so both clients have handled it.
        for (var after = 0; ended && after < 4 && now < drained; after = timeline.Idle ? after + 1 : 0) StepFrames();
        return ended;
    }

    /// <summary>
    /// Plays until <paramref name="done"/> holds or <paramref name="limitSeconds"/> have passed, calling
    /// <paramref name="onFrame"/> between frames (to make a side leave, say); true when done.
    /// </summary>
    public bool PlayUntil(Func<bool> done, Action onFrame, double limitSeconds = 1800)
    {
        foreach (var side in sides) side.OpenMenu();
        while (!sides[0].Searching && now < 5) StepFrames();
        while (!done() && now < limitSeconds)
        {
            StepFrames();
            onFrame();
        }
        return done();
    }

    const double DrainSeconds = 5;

    // The next frame of whichever side is due first; the network's work due by then runs before it.
    void StepFrames()
    {
        var next = sides.MinBy(s => s.NextFrameAt)!;
        now = next.NextFrameAt;
        clock.Now = now;
        timeline.RunUntil(now);
        next.Step();
    }

    TestMatch? Host(InMemoryRoom made)
    {
        if (room != null) return null;
        room = made;
        openedAt = now;
        plugin = new TestMatch(made.Name, seed, clock, new PluginLog(ServerLog));
        if (refereed) referee = new MatchReferee("harness" + seed, made.Name, made.Version, seed, made.Options.Props.ToDictionary(), new PluginLog(ServerLog));
        up = [new(network, link.LatencyMs / 1000, link.Jitter), new(network, link.LatencyMs / 1000, link.Jitter)];
        down = [new(network, link.LatencyMs / 1000, link.Jitter), new(network, link.LatencyMs / 1000, link.Jitter)];
        return plugin;
    }

    // The host's steps as the server's room log records them, at the room's times; the referee, when there is one,
    // sees each as it is recorded and screens each event before the plugin hears it, as the room grain has it.
    void Record(TestMatchHost host)
    {
        host.Joined += (_, member, name) =>
        {
            players.Add(new RoomLogPlayer(member, name));
            referee?.Seat(member, name);
            Add(new RoomLogEntry(RoomMs, RoomLogKind.Join, member));
        };
        host.Left += (_, member) => Add(new RoomLogEntry(RoomMs, RoomLogKind.Leave, member));
        host.Screen = (_, member, code, data) =>
        {
            if (Tamper != null) data = Tamper(member, code, data);
            Heard.Add($"{now:0.000} side {member} -> {code} {Show(data)}");
            if (referee?.Rule(RoomMs, member, code, data) is { IsRefused: true } ruling)
            {
                ServerLog.Add($"{now:0.000} the referee refused {code} from side {member} at turn {ruling.Turn}: {ruling.Refusal}");
                Add(new RoomLogEntry(RoomMs, RoomLogKind.In, member, code, data, ruling.Refusal));
                return (ruling.Instead != null, ruling.Instead);
            }
            return (true, data);
        };
        host.Heard += (_, member, code, data, decision) =>
        {
            Add(new RoomLogEntry(RoomMs, RoomLogKind.In, member, code, data, decision.Refusal));
            if (decision.IsRefused) ServerLog.Add($"{now:0.000} refused {code} from side {member}: {decision.Refusal}");
        };
        host.Ticked += _ => Add(new RoomLogEntry(RoomMs, RoomLogKind.Tick));
        host.Sent += (_, send) => Add(new RoomLogEntry(RoomMs, RoomLogKind.Out, send.To, send.Code, send.Data));
        host.Arrived += (_, send) => Heard.Add($"{now:0.000} side {send.To} <- {send.Code} {Show(send.Data)}");
    }

    // Each member's frames cross its seeded links on the harness's timeline.
    sealed class Links(OnlineMatchHarness harness) : IRoomLinks
    {
        public void Up(int member, Action arrive) => harness.timeline.At(harness.up[member].Arrival(harness.now), arrive);

        public void Down(int member, Action arrive) => harness.timeline.At(harness.down[member].Arrival(harness.now), arrive);

        public void Every(double seconds, Func<bool> tick) => harness.timeline.At(harness.now + seconds, () =>
        {
            if (tick()) Every(seconds, tick);
        });
    }

    void Add(RoomLogEntry entry)
    {
        entries.Add(entry);
        referee?.Observe(entry);
    }

    public void Dispose()
    {
        foreach (var side in sides) side.Dispose();
        referee?.Dispose();
    }

    /// <summary>One client: its world, its room client and its autoplayer, with the states it saw.</summary>
    public sealed class Side : IDisposable
    {
        readonly string preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-harness-{Guid.NewGuid():N}.json");
        readonly Random? frames;
        readonly OnlineMatchHarness harness;
        readonly InMemoryRoomClient client;
        int lastTurn;
        float nextStep = (float)Frame;

        internal Side(OnlineMatchHarness harness, string name, int seed, MainMenuAction mode, Random? frames)
        {
            Name = name;
            this.harness = harness;
            this.frames = frames;
            World = new World(GameLog.Silent(), new SeededRandom(seed), preferences);
            World.Log.Written += (level, text) =>
            {
                if (level >= Tarnhollow.Engine.LogLevel.Warning || text.StartsWith("DBG")) Warnings.Add($"{harness.now:0.000} {level} {text}");
            };
            using (World.Enter())
            {
                ClientBoot.Register(World);
                client = harness.service.Client(World);
                PlayerTemplates.AddPlayerData(World).thisPlayer.playername = name;
                var player = AutoPlayer.Begin(World, 1);
                player.mode = mode;
                player.MatchFinished += summary =>
                {
                    Summary = summary;
                    States.Add((-1, SideState.Of(Pvp!, Seat)));
                };
            }
        }

        public string Name { get; }
        public World World { get; }
        /// <summary>0 for the room's first member, 1 for the second.</summary>
        public int Seat => client.Room?.You ?? -1;
        public MatchSummary? Summary { get; private set; }
        public bool Finished => Summary != null;
        /// <summary>The state at each hand-over, by the turn it begins; the end screen's as turn −1.</summary>
        public List<(int Turn, string State)> States { get; } = [];
        public List<string> Warnings { get; } = [];
        /// <summary>Called after every frame of a match under way, to follow it closely.</summary>
        public Action<Side, PVPManager>? Trace { get; set; }
        public double Now => harness.now;
        internal double NextFrameAt { get; private set; } = Frame;
        internal bool Searching => client.InRoom;

        PVPManager? Pvp => Singleton<PVPManager>.Of(World);

        internal void OpenMenu()
        {
            using (World.Enter()) World.Scene.Load(MainMenuScene.Name);
        }

        // A side whose match has ended keeps stepping its end screen until the harness stops.
        internal void Step()
        {
            World.Step(nextStep);
            nextStep = frames == null ? (float)Frame : (float)(1.0 / 144 + frames.NextDouble() * (1.0 / 30 - 1.0 / 144));
            NextFrameAt += nextStep;
            if (Trace != null && !Finished && Pvp is { matchStarted: true } traced) Trace(this, traced);
            if (Pvp is { matchStarted: true, gridRef._gridStarted: true } pvp && pvp.turnCount != lastTurn && !Finished)
            {
                lastTurn = pvp.turnCount;
                States.Add((lastTurn, SideState.Of(pvp, Seat)));
            }
        }

        public void Dispose()
        {
            World.Dispose();
            File.Delete(preferences);
        }
    }

    sealed class ManualClock : TimeProvider
    {
        static readonly DateTimeOffset Start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public double Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Start.AddSeconds(Now);
    }

    sealed class PluginLog(List<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) lines.Add(formatter(state, exception));
        }
    }
}
