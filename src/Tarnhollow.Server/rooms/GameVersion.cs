using System.Globalization;

namespace Tarnhollow.Server.Rooms;

/// <summary>Game versions that read as numbers compare as numbers, so "1" and "1.0" meet in one lobby.</summary>
public static class GameVersion
{
    public static string Key(string version) =>
        decimal.TryParse(version, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number)
            ? number.ToString("0.############################", CultureInfo.InvariantCulture)
            : version;
}
