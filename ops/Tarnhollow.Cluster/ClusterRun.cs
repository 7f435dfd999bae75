/*
 * Measures what players and data go through when one of three servers is killed during play, and
 * turns each broken expectation into a fault. RunAsync brings the hosts up and tears them down
 * around PlayAsync, which starts the backends and servers, runs this same program again inside the
 * client hosts, kills s3 and waits for the membership table to show it dead. The client processes
 * leave JSON reports in the run's folder, and Report joins them by room for the figures and
 * checks. An empty faults list gives exit code 0 and lets the folder be deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tarnhollow.Cluster;

/// <summary>
/// The whole cluster test: hosts as network namespaces (ops/netns.sh), Redis and PostgreSQL on hosts of their own,
/// the built server on three hosts, players on two client hosts, one server host's process killed with SIGKILL in
/// the middle of the play. Prints the figures and checks what must hold; exit 1 when something does not.
/// </summary>
sealed class ClusterRun(RunOptions options)
{
    const int HttpPort = 47800;
    const int SiloPort = 11111;
    static readonly string[] Servers = ["s1", "s2", "s3"];
    // The last server dies: its gateway's players lose their sockets, its rooms' players on other gateways are told.
    const string Killed = "s3";
    static readonly TimeSpan LostWithin = TimeSpan.FromSeconds(2);

    readonly string prefix = options.Prefix;
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnhollow-cluster-" + options.Prefix);
    /// <summary>
    /// What Start and InHostAsync launched, so RunAsync can end it even when PlayAsync throws.
    /// PostgreSQL is not in it, since pg_ctl leaves that server in the background.
    /// </summary>
    readonly List<Process> started = [];
    readonly List<string> faults = [];
    readonly Dictionary<string, Process> servers = [];

    string Address(string host) => Run("bash", options.NetnsScript, "addr", host).Trim();
    string Ns(string host) => $"{prefix}-{host}";

    public async Task<int> RunAsync()
    {
        Directory.CreateDirectory(folder);
        Console.WriteLine($"cluster {prefix}: hosts {string.Join(", ", new[] { "s1", "s2", "s3", "redis", "pg", "c1", "c2" }.Select(h => $"{h} {Address(h)}"))}" +
                          (options.Delay is { } d ? $"; every link delayed {d} ms" : ""));
        Run("bash", options.NetnsScript, "up", prefix);
        try
        {
            return await PlayAsync();
        }
        finally
        {
            foreach (var p in started)
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(5000);
                p.Dispose();
            }
            Run("bash", options.NetnsScript, "down", prefix);
            if (faults.Count == 0) Directory.Delete(folder, recursive: true);
            else Console.WriteLine($"cluster {prefix}: logs kept in {folder}");
        }
    }

    async Task<int> PlayAsync()
    {
        var redis = $"{Address("redis")}:6379";
        Start("redis", "redis.log", "redis-server", "--bind", Address("redis"), "--port", "6379", "--save", "", "--appendonly", "no", "--protected-mode", "no");
        var database = StartPostgres();
        if (options.Delay is { } delay)
        {
            // A delay of 20+5 reaches the script as the two arguments 20 and 5, and a plain 20 as
            // 20 and 0.
            var parts = delay.Split('+');
            Run("bash", options.NetnsScript, "delay", prefix, parts[0], parts.Length > 1 ? parts[1] : "0");
        }

        var clock = Stopwatch.StartNew();
        foreach (var s in Servers)
        {
            var dataFolder = Path.Combine(folder, s);
            Directory.CreateDirectory(dataFolder);
            // The three share Redis, cluster id and database, which makes them one cluster, but
            // have a data folder each. The registration limit is raised because every pair signs
            // up two accounts, one from each client host.
            servers[s] = Start(s, s + ".log", "dotnet", options.ServerDll, "--address", Address(s), "--port", HttpPort.ToString(), "--silo-port", SiloPort.ToString(),
                "--redis", redis, "--cluster-id", prefix, "--Orleans:AdvertisedAddress", Address(s), "--Backend:Database", database,
                "--Backend:DataFolder", dataFolder, "--Backend:Limits:RegistrationsPerHour", "1000000", "--Logging:LogLevel:Default", "Warning");
        }
        foreach (var s in Servers) await WaitReadyAsync(s);
        Console.WriteLine($"cluster: three servers ready (silo joined, database answering) {clock.Elapsed.TotalSeconds:F1} s after their start");

        var gateways = string.Join(",", Servers.Select(s => $"{Address(s)}:{HttpPort}"));
        // Runs to its end before the pairs start, so its rooms and sockets do not mix with the
        // measured play. A failure is noted and the run goes on.
        if (await InHostAsync("c2", "lobby", "--gateways", gateways) != 0) faults.Add("the lobby was not listed alike by every gateway");

        var playStart = WallClock.NowMs();
        var until = playStart + options.Seconds * 1000.0;
        string[] Players(string role) => ["players", "--role", role, "--pairs", options.Pairs.ToString(), "--gateways", gateways,
            "--until", until.ToString("F0", CultureInfo.InvariantCulture), "--out", Path.Combine(folder, role + ".json")];
        // Neither call is awaited here: InHostAsync launches its process before its first await,
        // so both sides play while the kill goes ahead.
        var hosts = InHostAsync("c1", Players("host"));
        var joiners = InHostAsync("c2", Players("join"));

        await Task.Delay(TimeSpan.FromSeconds(options.KillAfter));
        var killedAddress = Address(Killed);
        // Stamped before the signal, so no loss caused by the kill can come out with a negative
        // delay.
        var killAt = WallClock.NowMs();
        // Kill sends SIGKILL, and ip netns exec has replaced itself with the dotnet command, so
        // the signal hits the server and not a wrapper.
        servers[Killed].Kill();
        var droppedAt = await MembershipDropAsync(killedAddress);

        var exits = await Task.WhenAll(hosts, joiners);
        if (exits.Any(e => e != 0)) faults.Add("a client host's players ended with an error");
        var host = Read("host");
        var join = Read("join");
        Report(host, join, playStart, killAt, droppedAt, gateway: $"{killedAddress}:{HttpPort}");

        foreach (var s in Servers.Where(s => s != Killed))
            if (servers[s].HasExited) faults.Add($"server {s} exited with code {servers[s].ExitCode}");
        foreach (var fault in faults) Console.WriteLine("cluster FAULT: " + fault);
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// A failed check adds a fault and the later ones still run. Times are WallClock milliseconds,
    /// except the marks, which are Stopwatch ticks.
    /// </summary>
    void Report(PlayReport host, PlayReport join, double playStart, double killAt, double? droppedAt, string gateway)
    {
        var all = host.Matches.Concat(join.Matches).ToArray();
        // Two sides belong together when they saw the same room id. Host matches come first and
        // GroupBy keeps that order, so with one side from each report a is the host's. A side
        // alone in its room drops out.
        var rooms = all.Where(m => m.Room != null).GroupBy(m => m.Room!).Where(g => g.Count() == 2).Select(g => (a: g.First(), b: g.Last())).ToArray();
        var decided = rooms.Where(r => r.a.Result is 0 or 1 && r.b.Result is 0 or 1).ToArray();
        if (decided.Any(r => r.a.Result == r.b.Result)) faults.Add("a match had two winners or two losers");
        // Matches a second in the steady play before the kill, once every pair has signed in and played one.
        var steadyFrom = rooms.Select(r => r.a.ResultAt ?? double.MaxValue).DefaultIfEmpty(playStart).Min();
        // steadyFrom is the earliest result of any room's first side, so the count opens with the
        // first match to finish, and the strict comparison leaves that match itself out.
        var steady = decided.Count(r => r.a.ResultAt > steadyFrom && r.a.ResultAt <= killAt && r.b.ResultAt <= killAt);
        var steadySeconds = (killAt - steadyFrom) / 1000;

        // A mark's delay: the i-th received by one side is the i-th the other sent, on one monotonic clock.
        var delays = new List<double>();
        foreach (var (a, b) in rooms)
        {
            // Min drops marks that were sent but never received, as in a match cut by the kill.
            // Ticks become milliseconds: 2,500,000 ticks at a frequency of 1,000,000,000 are 2.5
            // ms.
            foreach (var (from, to) in new[] { (a, b), (b, a) })
                for (var i = 0; i < Math.Min(from.Sent.Length, to.Received.Length); i++)
                    delays.Add((to.Received[i] - from.Sent[i]) * 1000.0 / Stopwatch.Frequency);
        }
        delays.Sort();
        // Expects a sorted list and picks one of its values without interpolating. Of 5 values,
        // 0.5 gives index 2 and 1 gives index 5, capped to 4, the worst. An empty list gives NaN.
        double Pct(List<double> d, double p) => d.Count == 0 ? double.NaN : d[Math.Min(d.Count - 1, (int)(d.Count * p))];
        var crossGateway = rooms.Count(r => r.a.Gateway != r.b.Gateway);
        Console.WriteLine($"cluster matches: {decided.Length} played to a result across gateways ({crossGateway} of {rooms.Length} rooms had their players on two gateways), " +
                          $"{steady / steadySeconds:F1} matches a second over the {steadySeconds:F0} s before the kill with {options.Pairs} pairs playing");
        Console.WriteLine($"cluster relay across gateways: p50 {Pct(delays, 0.5):F2} ms, p99 {Pct(delays, 0.99):F2} ms, worst {Pct(delays, 1):F2} ms ({delays.Count} marks)");

        Console.WriteLine(droppedAt is { } dropped
            ? $"cluster membership: {Killed} declared dead {dropped - killAt:F0} ms after its SIGKILL"
            : $"cluster membership: {Killed} still not declared dead");
        if (droppedAt == null) faults.Add("the membership never dropped the killed silo");

        // Rooms in play at the kill: each plays on to its result, or both its players lose it within the bound.
        var inPlay = rooms.Where(r => r.a.JoinedAt < killAt && r.b.JoinedAt < killAt && !(r.a.ResultAt < killAt) && !(r.b.ResultAt < killAt)).ToArray();
        // A match has a Result or a LostAt, never both, since PlayPairAsync sets the first only
        // when PlayMatchAsync returns and the second only when it throws. So playedOn, cut and
        // deserted cannot overlap.
        var playedOn = inPlay.Where(r => r.a.Result is 0 or 1 && r.b.Result is 0 or 1).ToArray();
        var cut = inPlay.Where(r => r.a.LostAt != null && r.b.LostAt != null).ToArray();
        // A room on a living silo whose one player sat on the killed gateway: that player's socket closed, the other
        // is told the opponent left.
        // (or, when its own move decided the match first, gets that result).
        var deserted = inPlay.Where(r => (r.a.LostAt != null && r.a.Gateway == gateway && r.b.Result != null) || (r.b.LostAt != null && r.b.Gateway == gateway && r.a.Result != null)).ToArray();
        // A cut room gives both its sides. A deserted one gives the side without a result; the
        // other is counted in toldLeft.
        var lostSides = cut.SelectMany(r => new[] { r.a, r.b }).Concat(deserted.Select(r => r.a.Result == null ? r.a : r.b)).ToArray();
        var viaGateway = lostSides.Where(m => m.Gateway == gateway).Select(m => m.LostAt!.Value - killAt).Order().ToList();
        var viaRoom = lostSides.Where(m => m.Gateway != gateway).Select(m => m.LostAt!.Value - killAt).Order().ToList();
        var toldLeft = deserted.Select(r => (r.a.Result != null ? r.a : r.b).ResultAt!.Value - killAt).Order().ToList();
        Console.WriteLine($"cluster kill: {inPlay.Length} rooms in play at the SIGKILL; {playedOn.Length} played on to their result, {cut.Length} lost with the silo, " +
                          $"{deserted.Length} lost a player with the killed gateway");
        Console.WriteLine($"cluster kill → lost match, players on the killed gateway (socket closed): {viaGateway.Count}, p50 {Pct(viaGateway, 0.5):F0} ms, worst {Pct(viaGateway, 1):F0} ms");
        Console.WriteLine($"cluster kill → lost match, players on living gateways whose room was on the killed silo (event 66): {viaRoom.Count}, p50 {Pct(viaRoom, 0.5):F0} ms, worst {Pct(viaRoom, 1):F0} ms");
        Console.WriteLine($"cluster kill → result (\"opponent left\"), players whose opponent sat on the killed gateway: {toldLeft.Count}, p50 {Pct(toldLeft, 0.5):F0} ms, worst {Pct(toldLeft, 1):F0} ms");
        var others = inPlay.Except(playedOn).Except(cut).Except(deserted).ToArray();
        if (others.Length > 0) faults.Add($"{others.Length} rooms in play at the kill neither played on nor were lost on both sides: " +
                                          string.Join("; ", others.Take(3).Select(r => $"{Describe(r.a)} / {Describe(r.b)}")));
        var told = viaGateway.Concat(viaRoom).Concat(toldLeft).ToList();
        if (told.Any(t => t > LostWithin.TotalMilliseconds)) faults.Add($"a player learnt of the kill later than {LostWithin.TotalSeconds} s after it");
        // inPlay tests joins and results but not losses, so a match lost before the kill is still
        // in it and shows here as a negative delay.
        if (told.Any(t => t < 0)) faults.Add("a match was lost before the kill");

        // Lost matches are searched again at once: the next match of each such side, and the rooms after the drop.
        var afterDrop = decided.Count(r => r.a.JoinedAt > (droppedAt ?? double.MaxValue));
        // For each lost side, the time to the soonest room joined by a search begun at or after
        // the loss. Both roles use the same pair numbers, so the Contains test keeps host with
        // host and joiner with joiner. Lost at 10,000 and joined at 10,040 gives 40 ms; no later
        // join gives NaN and is left out.
        var again = all.Where(m => m.LostAt != null).Select(m => all.Where(n => n.Pair == m.Pair && n.SearchedAt >= m.LostAt && n.JoinedAt != null && (host.Matches.Contains(n) == host.Matches.Contains(m)))
            .Select(n => n.JoinedAt!.Value - m.LostAt!.Value).DefaultIfEmpty(double.NaN).Min()).Where(t => !double.IsNaN(t)).Order().ToList();
        Console.WriteLine($"cluster after the kill: {afterDrop} matches made after the membership drop played to a result; a lost match's player was in a new room p50 {Pct(again, 0.5):F0} ms, worst {Pct(again, 1):F0} ms later");
        // Also raised when the drop was never seen, because afterDrop then compares with MaxValue
        // and stays 0.
        if (afterDrop == 0) faults.Add("no match made after the membership drop reached a result");

        // A search made as the silo died may find its opponent in another activation of its room or lobby (the
        // directory kept by the dead silo is lost); its player gives up and searches again. Outside the kill's
        // window none may be stranded.
        var stranded = all.Where(m => m.Stranded).ToArray();
        // Opens 2 s early because a search made then is still inside its 5 s lone wait when the
        // silo dies, and stays open through the drop: a kill at 20,000 and a drop at 29,000 give
        // 18,000 to 31,000.
        var windowFrom = killAt - 2000;
        var windowTo = (droppedAt ?? killAt) + 2000;
        var strandedOutside = stranded.Where(m => m.SearchedAt < windowFrom || m.SearchedAt > windowTo).ToArray();
        Console.WriteLine($"cluster searches stranded (alone 5 s, then searched again): {stranded.Length}, {stranded.Length - strandedOutside.Length} of them made within 2 s of the kill or the drop");
        if (strandedOutside.Length > 0) faults.Add($"{strandedOutside.Length} searches away from the kill found no opponent, such as: {string.Join("; ", strandedOutside.Take(3).Select(Describe))}");

        var failures = all.Where(m => m.Failure != null).ToArray();
        if (failures.Length > 0) faults.Add($"{failures.Length} matches failed, such as: {string.Join("; ", failures.Take(3).Select(Describe))}");

        var lost = 0;
        foreach (var account in host.Accounts.Concat(join.Accounts))
        {
            if (account.Recorded is not [var wins, var losses]) { faults.Add($"no record read for {account.User}"); continue; }
            // Counted per column, so a surplus in one cannot hide a gap in the other: 7 wins and 3
            // losses acknowledged against 6 and 4 recorded make 1 missing. A surplus is accepted,
            // since a player may lose its socket before hearing the result.
            lost += Math.Max(0, account.Wins - wins) + Math.Max(0, account.Losses - losses);
        }
        var acknowledged = host.Accounts.Concat(join.Accounts).Sum(a => a.Wins + a.Losses);
        Console.WriteLine($"cluster records: {acknowledged} results acknowledged to players, {lost} missing from the shared database");
        if (lost > 0) faults.Add($"{lost} acknowledged results are not in the database");
    }

    static string Describe(MatchSeen m) =>
        $"pair {m.Pair} round {m.Round} on {m.Gateway}: " + (m.Failure ?? (m.LostHow != null ? "lost (" + m.LostHow + ")" : m.Result != null ? "result " + m.Result : m.Stranded ? "stranded" : "no end"));

    PlayReport Read(string role) =>
        JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(folder, role + ".json")), ReportJson.Default.PlayReport)!;

    // The membership table in Redis: the killed silo's entry turns Dead (status 6).
    async Task<double?> MembershipDropAsync(string address)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            var table = Run("ip", "netns", "exec", Ns("redis"), "redis-cli", "-h", Address("redis"), "--raw", "HGETALL", MembershipKey());
            // Taken after the read, so the time can be late by about one pause and one read, but
            // never early.
            var now = WallClock.NowMs();
            foreach (var line in table.Split('\n'))
                if (line.Contains(address + ":" + SiloPort) && line.Contains("\"Status\":6")) return now;
            await Task.Delay(50);
        }
        return null;
    }

    string? membershipKey;
    /// <summary>
    /// Kept after the first call, so later polls skip the search. First throws when no key holds
    /// the cluster id, so call this only once the servers have joined.
    /// </summary>
    string MembershipKey() => membershipKey ??= Run("ip", "netns", "exec", Ns("redis"), "redis-cli", "-h", Address("redis"), "--raw", "KEYS", "*")
        .Split('\n').Select(k => k.Trim()).First(k => k.Contains(prefix));

    string StartPostgres()
    {
        var bin = Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderDescending().First();
        var data = Path.Combine(folder, "pg");
        Directory.CreateDirectory(data);
        // initdb and the server refuse to run as root, so the folder is handed to the postgres
        // user and the commands run as it.
        Run("chown", "postgres", data);
        Run("runuser", "-u", "postgres", "--", Path.Combine(bin, "initdb"), "-D", data, "-U", "tarnhollow", "--auth=trust", "-E", "UTF8", "--no-sync");
        // initdb's own rules admit only local connections. This adds the /24 around s1's address,
        // made by replacing what follows its last dot with 0, and has to come before the start,
        // when the server reads the file.
        File.AppendAllText(Path.Combine(data, "pg_hba.conf"), $"host all all {Address("s1")[..Address("s1").LastIndexOf('.')]}.0/24 trust\n");
        var address = Address("pg");
        // -w returns only once the server accepts connections, which the psql call next needs.
        // Without -l the server would inherit RunCode's output pipe, and ReadToEnd would wait for
        // as long as it ran.
        Run("ip", "netns", "exec", Ns("pg"), "runuser", "-u", "postgres", "--", Path.Combine(bin, "pg_ctl"), "-D", data, "-l", Path.Combine(data, "server.log"), "-w", "-t", "60",
            "-o", $"-c listen_addresses={address} -p 5432 -k {data} -c max_connections=300", "start");
        Run("ip", "netns", "exec", Ns("pg"), "runuser", "-u", "postgres", "--", Path.Combine(bin, "psql"), "-h", address, "-U", "tarnhollow", "-d", "postgres", "-c", "CREATE DATABASE tarnhollow");
        return $"Host={address};Port=5432;Database=tarnhollow;Username=tarnhollow";
    }

    async Task WaitReadyAsync(string server)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (DateTime.UtcNow < until)
        {
            if (servers[server].HasExited) throw new InvalidOperationException($"server {server} exited with code {servers[server].ExitCode}: see {folder}/{server}.log");
            // Asked from a client host, so success also shows that players can reach the gateway.
            // -f turns an HTTP error status into a non-zero code, which is tried again.
            var (code, _) = RunCode("ip", "netns", "exec", Ns("c1"), "curl", "-sf", "-o", "/dev/null", $"http://{Address(server)}:{HttpPort}/readyz");
            if (code == 0) return;
            await Task.Delay(200);
        }
        throw new InvalidOperationException($"server {server} was not ready within 90 s");
    }

    // A process inside one host, its output to a log in the run's folder.
    Process Start(string host, string log, params string[] command)
    {
        var start = new ProcessStartInfo("ip") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "netns", "exec", Ns(host) }.Concat(command)) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var file = File.CreateText(Path.Combine(folder, log));
        file.AutoFlush = true;
        // The two handlers can run on different threads and share one writer, hence the lock. Null
        // marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (file) file.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (file) file.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        started.Add(process);
        return process;
    }

    // This program inside a client host; its output goes on this console.
    async Task<int> InHostAsync(string host, params string[] arguments)
    {
        var start = new ProcessStartInfo("ip") { UseShellExecute = false };
        foreach (var a in new[] { "netns", "exec", Ns(host), "dotnet", typeof(ClusterRun).Assembly.Location }.Concat(arguments)) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        started.Add(process);
        await process.WaitForExitAsync();
        return process.ExitCode;
    }

    /// <summary>
    /// For commands that must succeed: a non-zero exit code throws. The text returned holds error
    /// output after standard output.
    /// </summary>
    static string Run(string program, params string[] arguments)
    {
        var (code, output) = RunCode(program, arguments);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({code}): {output}");
        return output;
    }

    static (int code, string output) RunCode(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is read alongside standard output; read one after the other, a full pipe
        // could block the program and this call with it.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }
}

/// <summary>
/// Seconds must leave enough time after KillAfter and the membership drop for a match to finish, or
/// Report raises a fault. Delay is one number, or two joined by a plus.
/// </summary>
sealed record RunOptions(string Prefix, string ServerDll, string NetnsScript, int Pairs, int Seconds, int KillAfter, string? Delay);
