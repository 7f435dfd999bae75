namespace Tarnhollow.Server.Match;

/// <summary>What the plugin made of one input: the events to send, or a refusal that changed nothing.</summary>
public sealed class Decision
{
    static readonly Decision Nothing = new(null, []);

    Decision(string? refusal, IReadOnlyList<Outgoing> sends)
    {
        Refusal = refusal;
        Sends = sends;
    }

    public string? Refusal { get; }
    public IReadOnlyList<Outgoing> Sends { get; }
    public bool IsRefused => Refusal != null;

    public static Decision None => Nothing;
    public static Decision Refused(string reason) => new(reason, []);
    public static Decision Send(List<Outgoing> sends) => sends.Count == 0 ? Nothing : new(null, sends);
}
