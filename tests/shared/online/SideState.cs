using System.Text;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;

namespace Tarnhollow.Testing;

/// <summary>
/// What both clients of a match must agree on, seen from one of them and written in the room's terms: the team of
/// side 0 first whichever side looks, every cell of the shared board, and whose turn it is. Each client charges
/// only its own team's meters, so charges are its own and not compared.
/// </summary>
static class SideState
{
    public static string Of(PVPManager pvp, int side)
    {
        var text = new StringBuilder();
        var mover = pvp.whosePlayerTurn ? side : 1 - side;
        text.Append("turn ").Append(pvp.turnCount).Append(", side ").Append(mover).Append(" moves\nboard ");
        if (pvp.gridRef is { _gridStarted: true, tiles: { } tiles } grid)
            for (var y = 0; y < grid.yDim; y++)
            {
                for (var x = 0; x < grid.xDim; x++)
                {
                    var tile = tiles[x, y];
                    text.Append((int)tile.type).Append(':').Append(tile.GetColored is { } c ? ((int)c.Color).ToString() : "-")
                        .Append(tile.rigged ? "r" : "").Append(' ');
                }
                text.Append('|');
            }
        var teams = side == 0 ? new[] { pvp.playerTeamCommanders, pvp.enemyTeamCommanders } : [pvp.enemyTeamCommanders, pvp.playerTeamCommanders];
        for (var t = 0; t < teams.Length; t++)
        {
            text.Append("\nside ").Append(t).Append(':');
            foreach (var c in teams[t]) Commander(text, c);
        }
        return text.ToString();
    }

    static void Commander(StringBuilder text, S_Commander c) => text.Append(" [")
        .Append(c.commanderID).Append(" hp ").Append(c.ThisHealth).Append(" barrier ").Append(c.BarrierHealth)
        .Append(" taken ").Append(c.damageTaken).Append(c.isDefeated ? " down" : "")
        .Append(" silence ").Append(c.silencedTurn).Append(" riposte ").Append(c.riposteTurn)
        .Append(" poison ").Append(c.toxicTurn).Append('x').Append(c.toxicDamage)
        .Append(" debuff ").Append(c.debuffAttackTurn).Append('/').Append(c.debuffSkillAttackModifier).Append('/').Append(c.debuffUnitAttackModifier)
        .Append(" defence ").Append(c.buffDefenseTurn).Append('/').Append(c.buffDefenseModifier)
        .Append(" solo ").Append(c.buffAttackSoloTurn).Append('/').Append(c.buffSkillAttackSoloModifier).Append('/').Append(c.buffUnitAttackSoloModifier)
        .Append(" squad ").Append(c.buffAttackSquadTurn).Append('/').Append(c.buffSkillAttackSquadModifier).Append('/').Append(c.buffUnitAttackSquadModifier)
        .Append(" lanes ").AppendJoin(',', c.lanesOccupied).Append(']');
}
