using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Protocol.Events;

using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Referee;
using Tarnhollow.Server.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>
/// The referee on the whole server (in this process, on loopback): two headless games play quick play over real
/// sockets, and the server's own worlds of the match end where each game ended.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class RefereeLiveTests
{
    [Fact]
    public async Task The_referees_worlds_end_with_the_result_health_and_defeats_both_games_ended_with_and_a_forged_hit_and_claim_count_for_nothing()
    {
        var lines = new ConcurrentQueue<string>();
        // The rooms' clock is the games' own, which runs faster than the wall's here: the server logs each event at
        // the game time it was sent, as it would with games at their real pace.
        var gameTime = new GameTime();
        var data = Directory.CreateTempSubdirectory("tarnhollow-referee-").FullName;
        using var silo = new TcpListener(IPAddress.Loopback, 0);
        silo.Start();
        var siloPort = ((IPEndPoint)silo.LocalEndpoint).Port;
        silo.Stop();
        await using (var server = await ServerHost.StartAsync(["--port", "0", "--silo-port", siloPort.ToString(), "--cluster-id", "referee-" + Guid.NewGuid().ToString("N"),
            "--Logging:LogLevel:Default", "Warning", "--Logging:LogLevel:Tarnhollow.Server.Rooms", "Information", "--Backend:DataFolder", data],
            builder =>
            {
                builder.Logging.AddProvider(new LineLog(lines));
                builder.Services.AddSingleton(new MatchClock(gameTime));
            }))
        {
            using var ann = new SignedInGame(server.Http.ToString(), server.Realtime, "ann", seed: 3, MainMenuAction.QUICKPLAY);
            using var bob = new SignedInGame(server.Http.ToString(), server.Realtime, "bob", seed: 4, MainMenuAction.QUICKPLAY);
            gameTime.World = ann.World;
            foreach (var game in new[] { ann, bob })
            {
                game.Register();
                game.SignIn();
            }
            await RecordedResultTests.Paced(() => ann.Service.InRoom, ann);
            var seats = new Dictionary<int, SignedInGame>();
            await RecordedResultTests.Paced(() => ann.Pvp is { matchStarted: true } && bob.Pvp is { matchStarted: true }, ann, bob);
            seats[ann.Service.Room!.You] = ann;
            seats[bob.Service.Room!.You] = bob;
            var verdicts = new string?[2];
            foreach (var (seat, game) in seats)
                game.MatchEnded = pvp => verdicts[seat] = MatchReferee.Verdict(pvp, seat);
            // In the third turn Bob's side sends what a modified client would: a hit nobody dealt and a claimed win.
            var forged = false;
            bool Forge()
            {
                if (forged || bob.Pvp is not { turnCount: 3 }) return false;
                forged = true;
                using (bob.World.Enter())
                {
                    bob.Service.Raise(EventCode.Damage, new DamageReport(0, 9999, DamageReport.EnemyTeam).ToPayload());
                    bob.Service.Raise(EventCode.TeamDown, new TeamDown(TeamDown.EnemyTeam).ToPayload());
                }
                return false;
            }
            // Both games at their end screens, and the referee's word on each side's result digest logged.
            await RecordedResultTests.Paced(() => Forge() || verdicts.All(v => v != null) && Enumerable.Range(0, 2).All(s => Ruled(lines, s) != null), ann, bob);

            Assert.True(forged);
            for (var seat = 0; seat < 2; seat++) Assert.Equal(verdicts[seat], Ruled(lines, seat));
            var cheater = bob.Service.Room!.You;
            var refused = lines.Where(l => l.Contains("the referee refused")).ToList();
            Assert.Contains(refused, l => l.Contains($"event 33 from side {cheater} at turn 3"));
            Assert.Contains(refused, l => l.Contains($"event 38 from side {cheater} at turn 3: the referee sees the opposing team standing"));
            Assert.DoesNotContain(refused, l => l.Contains($"from side {1 - cheater}"));
            Assert.DoesNotContain(lines, l => l.Contains("the referee stopped following"));
        }
        Directory.Delete(data, recursive: true);
    }

    static string? Ruled(IEnumerable<string> lines, int seat) =>
        lines.Select(l => l.Split($"the referee's world of side {seat} ends: ")).FirstOrDefault(p => p.Length == 2)?[1];

    sealed class LineLog(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception));
        public void Dispose() { }
    }
}
