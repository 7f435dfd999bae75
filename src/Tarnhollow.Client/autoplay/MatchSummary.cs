using System.Globalization;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Autoplay;

/// <summary>One finished match in a line: the result as the end screen words it, turns, match time and damage by side.</summary>
public sealed record MatchSummary(string Result, int Turns, float MatchSeconds, int DamageByPlayer, int DamageByOpponent, string OpponentName)
{
    public static MatchSummary Of(PVPManager pvp) => new(pvp.endScreenText?.Value ?? "", pvp.turnCount, pvp.elapsedTime,
        DamageTaken(pvp.enemyTeamCommanders), DamageTaken(pvp.playerTeamCommanders), pvp.opponentName);

    static int DamageTaken(S_Commander[] team)
    {
        var sum = 0;
        foreach (var c in team) sum += c.damageTaken;
        return sum;
    }

    public override string ToString()
    {
        var seconds = (int)MathF.Round(MatchSeconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Result} {Turns} turns, match time {seconds / 60}:{seconds % 60:00}, damage dealt: you {DamageByPlayer}, {OpponentName} {DamageByOpponent}");
    }
}
