namespace Tarnhollow.Protocol.Events;

/// <summary>
/// Event 120: a client's digest of what both clients must agree on, at a hand-over or at the result, in the room's
/// seat terms (seat 0 is the room's first member) so that the two clients' digests of one moment are equal.
/// </summary>
/// <param name="Turn">The turn the hand-over begins (the first turn is 1), or the turn under way at the result.</param>
/// <param name="Moment"><see cref="HandOver"/> or <see cref="AtResult"/>.</param>
/// <param name="HashLow">The low 32 bits of the 64-bit hash over the whole state.</param>
/// <param name="HashHigh">Its high 32 bits.</param>
/// <param name="Health">Each commander's health, seat 0's five slots then seat 1's.</param>
public readonly record struct TurnDigest(int Turn, int Moment, int HashLow, int HashHigh, int[] Health)
{
    public const int HandOver = 0;
    public const int AtResult = 1;

    public ulong Hash => (uint)HashLow | (ulong)(uint)HashHigh << 32;

    public ReadOnlySpan<int> HealthOf(int seat) => Health.AsSpan(seat * MatchRules.TeamSize, MatchRules.TeamSize);

    public bool SameState(TurnDigest other) =>
        Turn == other.Turn && Moment == other.Moment && Hash == other.Hash && Health.AsSpan().SequenceEqual(other.Health);

    public static TurnDigest Of(int turn, int moment, ulong hash, int[] health) => new(turn, moment, (int)(uint)hash, (int)(uint)(hash >> 32), health);

    public object[] ToPayload() => [Turn, Moment, new[] { HashLow, HashHigh }, Health];

    public static Decoded<TurnDigest> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 4);
        var turn = r.Int(0, 1, int.MaxValue, "turn");
        var moment = r.Int(1, HandOver, AtResult, "moment");
        var hash = r.Ints(2, 2, int.MinValue, int.MaxValue, "hash");
        var health = r.Ints(3, 2 * MatchRules.TeamSize, int.MinValue, int.MaxValue, "health");
        return r.Result(hash.Length == 2 ? new TurnDigest(turn, moment, hash[0], hash[1], health) : default);
    }

    public override string ToString() =>
        $"turn {Turn} {(Moment == AtResult ? "result" : "hand-over")} hash {Hash:x16} health [{string.Join(",", Health ?? [])}]";
}
