using System.Globalization;

namespace Tarnhollow.Protocol.Rooms;

/// <summary>The game versions clients connect with, and how the service compares them.</summary>
public static class GameVersion
{
    /// <summary>The connection made when the menu opens.</summary>
    public const string MenuOpening = "1";

    /// <summary>Reconnections, and the connection a search makes when there is none.</summary>
    public const string Reconnect = "1.0";

    /// <summary>
    /// Whether the text reads as a version: digits in groups joined by single dots ("1", "1.0", "2.10.3"). Anything
    /// else is refused at hello, so the service never keeps a lobby for text that is no version.
    /// </summary>
    public static bool IsVersion(string text)
    {
        if (text.Length == 0 || text[0] == '.' || text[^1] == '.') return false;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '.' ? text[i - 1] == '.' : !char.IsAsciiDigit(text[i])) return false;
        }
        return true;
    }

    /// <summary>Versions are the same when both read as the same number ("1" and "1.0"), or else when they are equal text.</summary>
    public static bool Same(string a, string b) => Canonical(a) == Canonical(b);

    /// <summary>One text per version, for grouping players: a number without trailing zeros, any other text as it is.</summary>
    public static string Canonical(string version)
    {
        if (!decimal.TryParse(version, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number)) return version;
        var text = number.ToString(CultureInfo.InvariantCulture);
        return text.Contains('.') ? text.TrimEnd('0').TrimEnd('.') : text;
    }
}
