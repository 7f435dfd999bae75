namespace Tarnhollow.Protocol.Events;

/// <summary>Event 101: the local player may pick; the text says how many. An absent payload is the empty text.</summary>
public readonly record struct Instruction(string Text)
{
    /// <summary>Instructions are shown on one line of the draft screen.</summary>
    public const int MaxLength = 128;

    public object[] ToPayload() => [Text];

    public static Decoded<Instruction> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 0, 1);
        return r.Result(new Instruction(r.Count == 0 ? "" : r.Text(0, MaxLength, "instruction")));
    }
}
