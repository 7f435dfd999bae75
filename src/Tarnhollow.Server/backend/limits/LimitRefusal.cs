using System.Globalization;

namespace Tarnhollow.Server.Backend.Limits;

// A call held back by a limit: how long the caller should wait, in words for the player and in whole seconds for
// a Retry-After header.
public sealed record LimitRefusal(TimeSpan Wait)
{
    public int Seconds => (int)Math.Max(1, Math.Ceiling(Wait.TotalSeconds));

    public string WaitText => Seconds switch
    {
        1 => "1 second",
        <= 90 => Plural(Seconds, "second"),
        <= 90 * 60 => Plural((Seconds + 59) / 60, "minute"),
        _ => Plural((Seconds + 3599) / 3600, "hour"),
    };

    static string Plural(int count, string unit) => string.Create(CultureInfo.InvariantCulture, $"{count} {unit}{(count == 1 ? "" : "s")}");
}
