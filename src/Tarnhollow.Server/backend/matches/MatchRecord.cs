namespace Tarnhollow.Server.Backend.Matches;

// A client's record of one match, as "UpdateMatchInfo.php" receives it.
public sealed record MatchRecord(
    string PlayerAgainst,
    string HeroesUsed,
    string HeroesFought,
    string FormationUsed,
    string FormationFought,
    string ElapsedTime,
    string MatchStatus,
    string TimePlayed);
