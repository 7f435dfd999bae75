using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Autoplay;

/// <summary>One balance match: both teams (heroes as "ID name", and colours), formations, who won, turns and match time.</summary>
public sealed record BalanceResult(
    bool Finished, bool FirstMoverWon, string[] FirstHeroes, ColorType[] FirstColours, Formation FirstFormation,
    string[] SecondHeroes, ColorType[] SecondColours, Formation SecondFormation, int Turns, float MatchSeconds)
{
    /// <summary>In practice the local side always moves first.</summary>
    public static BalanceResult Of(PVPManager pvp) => new(true, pvp.endScreenText?.Value == PVPManager.YouWon,
        Ids(pvp.playerTeamCommanders), Colours(pvp.playerTeamCommanders), pvp.playerFormation,
        Ids(pvp.enemyTeamCommanders), Colours(pvp.enemyTeamCommanders), pvp.enemyFormation, pvp.turnCount, pvp.elapsedTime);

    public static BalanceResult Unfinished(int[] heroes, int formation) =>
        new(false, false, [.. heroes.Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture))], [], (Formation)formation, [], [],
            Formation.Vfin, 0, 0f);

    static string[] Ids(S_Commander[] team) => [.. team.Select(c => $"{c.commanderID} {c.commanderName}")];

    static ColorType[] Colours(S_Commander[] team) => [.. team.Select(c => c.commanderColor)];
}
