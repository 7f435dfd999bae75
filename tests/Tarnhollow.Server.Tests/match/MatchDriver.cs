using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Match;

/// <summary>A plugin with two members on a virtual clock, and the openings that lead to a match.</summary>
public sealed class MatchDriver
{
    public static readonly int[] HeroesA = [1, 2, 3, 4, 5];
    public static readonly int[] HeroesB = [6, 7, 8, 9, 10];

    public VirtualClock Clock { get; } = new();
    public LogRecorder Log { get; } = new();
    public TestMatch Match { get; }

    public MatchDriver(int seed = 7)
    {
        Match = new TestMatch("Test Match 1", seed, Clock, Log);
        Match.Join(0, "Ann");
        Match.Join(1, "Bob");
    }

    public Decision Send(int side, byte code, params object[] data) => Match.OnEvent(side, code, data.Length == 0 ? null : data);

    public static object[] Team(int[] heroes, int health = 100) =>
        [heroes, new[] { 0, 1, 2, 3, 4 }, Enumerable.Repeat(health, 5).ToArray(), new[] { 10, 10, 10, 10, 10 }, new[] { 5, 5, 5, 5, 5 }, new[] { 0, 3, 4, 9, 16 }];

    public static object[] OwnTeam(int[] heroes, string name, int health = 100) => [.. Team(heroes, health), name];

    /// <summary>Quick play to the board: returns the events of the last step (61 and 50).</summary>
    public Decision QuickOpening(int health = 100)
    {
        Send(0, EventCode.OwnTeam, OwnTeam(HeroesA, "Ann", health));
        Send(1, EventCode.OwnTeam, OwnTeam(HeroesB, "Bob", health));
        Send(0, EventCode.Formation, 1, HeroesA);
        return Send(1, EventCode.Formation, 2, HeroesB);
    }

    public int Other => 1 - Match.Mover;

    /// <summary>The mover's whole turn of swaps at (0,0)-(1,0): 15, 17 each, ending on 62.</summary>
    public void UseMoves()
    {
        while (Match.MovesLeft > 0)
        {
            Send(Match.Mover, EventCode.SwapRequest, 0, 0, 1, 0);
            Send(Match.Mover, EventCode.SwapDone);
        }
    }

    /// <summary>From the moves to the next turn, with no skill phase.</summary>
    public void PlayTurn()
    {
        UseMoves();
        BothSettled();
        Send(Match.Mover, EventCode.SkillAnswer, SkillAnswer.NoSkill);
    }

    /// <summary>Both boards report the move resolved: the skill check goes out after the second.</summary>
    public Decision BothSettled()
    {
        Send(1 - Match.Mover, EventCode.BoardSettled);
        return Send(Match.Mover, EventCode.BoardSettled);
    }

    public static IEnumerable<Outgoing> To(Decision decision, int side) => decision.Sends.Where(s => s.To == side);

    public static (byte Code, object[]? Data)[] Codes(Decision decision, int side) =>
        To(decision, side).Select(s => (s.Code, s.Data)).ToArray();
}
