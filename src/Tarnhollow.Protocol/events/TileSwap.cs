namespace Tarnhollow.Protocol.Events;

/// <summary>Event 15 (the pressed tile and the neighbour it was dragged onto) and event 51 (the swap to perform).</summary>
public readonly record struct TileSwap(Cell From, Cell To)
{
    public object[] ToPayload() => [From.X, From.Y, To.X, To.Y];

    public static Decoded<TileSwap> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 4);
        var from = r.Cell(0);
        var to = r.Cell(2);
        return r.Result(new TileSwap(from, to));
    }
}
