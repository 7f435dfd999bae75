namespace Tarnhollow.Server.Operations;

/// <summary>
/// Refusal reasons as metric labels: reasons carry values a client chose ("code is 300, outside 0 to 199"), so
/// past a fixed number of distinct reasons the rest share one label instead of growing the series without end.
/// </summary>
public sealed class ReasonLabels
{
    public const int MostReasons = 64;
    public const string Other = "other";
    const int LongestReason = 80;

    readonly HashSet<string> known = [];

    public string Label(string reason)
    {
        var label = reason.Length > LongestReason ? reason[..LongestReason] : reason;
        lock (known)
        {
            if (known.Contains(label)) return label;
            if (known.Count >= MostReasons) return Other;
            known.Add(label);
            return label;
        }
    }
}
