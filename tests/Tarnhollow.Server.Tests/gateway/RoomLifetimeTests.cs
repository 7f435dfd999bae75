using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>The rooms' timers through a real server, its matches on a clock the test moves.</summary>
public class RoomLifetimeTests
{
    [Fact]
    public async Task A_silent_movers_turn_runs_out_and_no_room_outlives_its_match()
    {
        var clock = new VirtualClock();
        await using var server = await TestServer.StartAsync(null, clock);
        var (ann, bob) = await SocketMatchTests.OpenQuickPlayAsync(server.Realtime, server.Realtime, "51", "Test Match 51");
        await using (ann)
        await using (bob)
        {
            var starter = await SocketMatchTests.ExpectStartAsync(ann, bob);
            var (mover, other) = starter == 0 ? (ann, bob) : (bob, ann);

            // Nobody moves: the server hands the turn over when its watch runs out.
            clock.Advance(31);
            Assert.Equal(1, (await other.ExpectEventAsync(EventCode.TurnHandedOver)).Data![0]);
            Assert.Equal(0, (await mover.ExpectEventAsync(EventCode.TurnHandedOver)).Data![0]);

            await other.SendAsync(new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
            Assert.Equal(MatchResult.Won, (await mover.ExpectEventAsync(EventCode.Result)).Data![0]);
            Assert.Equal(MatchResult.Lost, (await other.ExpectEventAsync(EventCode.Result)).Data![0]);

            // Both stay after the result; the room closes under them.
            clock.Advance(31);
            await mover.ExpectAsync<LeftFrame>();
            await other.ExpectAsync<LeftFrame>();
            await other.SendAsync(new RaiseFrame(EventCode.TargetChosen, [1]));
            Assert.IsType<ErrorFrame>(await other.ReceiveAsync());
        }
    }
}
