namespace Tarnhollow.Protocol.Events;

/// <summary>
/// Event 56: the own team's new order after the opponent's shuffle, as relative orders by slot, and health values
/// the receiver does not use. A relative order no commander has is kept: the receiver leaves that slot as it was.
/// </summary>
public readonly record struct OwnTeamShuffle(int[] RelativeOrders, int[] Health)
{
    public object[] ToPayload() => [RelativeOrders, Health];

    public static Decoded<OwnTeamShuffle> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var order = r.Team(0, "relative orders");
        var health = r.Team(1, "health");
        return r.Result(new OwnTeamShuffle(order, health));
    }
}
