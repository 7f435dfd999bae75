/*
 * Converts a match's outcome to and from a one-element event payload.
 */
namespace Tarnhollow.Protocol.Events;

/// <summary>Event 65: the match is over.</summary>
public readonly record struct MatchResult(int Outcome)
{
    public const int Lost = 0;
    public const int Won = 1;
    public const int OpponentLeft = 2;

    public object[] ToPayload() => [Outcome];

    public static Decoded<MatchResult> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        // The bounds are the lowest and highest outcomes, so adding one above 2 means changing the
        // upper bound too.
        return r.Result(new MatchResult(r.Int(0, Lost, OpponentLeft, "outcome")));
    }
}
