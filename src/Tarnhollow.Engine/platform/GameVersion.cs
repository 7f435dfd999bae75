using System.Globalization;

namespace Tarnhollow.Engine;

/// <summary>Game versions meet when they read as the same number ("1" and "1.0"), or else are the same text.</summary>
internal static class GameVersion
{
    public static bool Same(string a, string b) =>
        double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
        double.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            ? x == y
            : a == b;
}
