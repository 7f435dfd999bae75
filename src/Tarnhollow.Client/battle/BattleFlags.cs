using Tarnhollow.Client.Player;

namespace Tarnhollow.Client.Battle;

/// <summary>The profile and match flags that decide whether a hit counts and who reports it.</summary>
public static class BattleFlags
{
    /// <summary>Connected to the room service (set by the menu in every mode, practice included).</summary>
    public static bool IsOnlineMatch => PlayerStaticData.instance?.isOnlineMatch ?? false;

    /// <summary>The match has ended (a result came, or a forced disconnection): the profile's flag.</summary>
    public static bool MatchOver => PlayerStaticData.instance?.matchOver ?? false;

    public static bool PracticeMode => IBattleMatch.Seat.Current?.practiceMode ?? false;

    /// <summary>
    /// Whether a unit that reached its commander deals its damage. Online: exactly one of connected and match
    /// over, so a running match hits and so does one that a dropped connection ended. A practice match is played
    /// locally and hits whether or not the service is connected.
    /// </summary>
    public static bool UnitsDealDamage => PracticeMode || IsOnlineMatch != MatchOver;
}
