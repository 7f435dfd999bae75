using System.Globalization;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

/// <summary>
/// What both clients of a match must agree on at a hand-over or at the result, written into one fixed buffer in
/// the room's seat terms (seat 0's team first, whichever seat looks) and hashed: the turn, whose move it is, every
/// tile, and each commander's health, barrier, losses, defeat, statuses and lanes. Charges are left out: each client
/// charges only its own team's meters, so no charge is known to both. The last few buffers are kept, so a moment
/// the plugin finds in dispute can still be written out in full once its word arrives.
/// </summary>
public sealed class StateDigest
{
    public const int Kept = 8;

    const int Header = 3;
    const int Cells = MatchRules.Columns * MatchRules.Rows;
    const int PerCommander = 28;
    const int Commanders = 2 * MatchRules.TeamSize;
    public const int Size = Header + Cells + Commanders * PerCommander;

    readonly int[][] buffers = new int[Kept][];
    readonly ulong[] hashes = new ulong[Kept];
    readonly int[] seats = new int[Kept];
    readonly int[] health = new int[Commanders];
    int next;

    public StateDigest()
    {
        for (var i = 0; i < Kept; i++) buffers[i] = new int[Size];
    }

    /// <summary>Each commander's health at the last capture, seat 0's five slots then seat 1's.</summary>
    public ReadOnlySpan<int> Health => health;

    /// <summary>
    /// Writes the state as <paramref name="seat"/> sees it into the next buffer and hashes it. Allocates nothing.
    /// </summary>
    public ulong Capture(PVPManager pvp, int seat, int turn, int moment)
    {
        var slot = next;
        next = (next + 1) % Kept;
        var b = buffers[slot];
        Array.Clear(b);
        b[0] = turn;
        b[1] = moment;
        b[2] = pvp.whosePlayerTurn ? seat : 1 - seat;

        if (pvp.gridRef is { _gridStarted: true, tiles: var tiles } && tiles.GetLength(0) >= MatchRules.Columns && tiles.GetLength(1) >= MatchRules.Rows)
            for (var x = 0; x < MatchRules.Columns; x++)
                for (var y = 0; y < MatchRules.Rows; y++)
                    b[Header + x * MatchRules.Rows + y] = Cell(tiles[x, y]);

        var (first, second) = seat == 0 ? (pvp.playerTeamCommanders, pvp.enemyTeamCommanders) : (pvp.enemyTeamCommanders, pvp.playerTeamCommanders);
        Team(b, 0, first);
        Team(b, MatchRules.TeamSize, second);
        for (var c = 0; c < Commanders; c++) health[c] = b[Header + Cells + c * PerCommander + 1];

        seats[slot] = seat;
        return hashes[slot] = XxHash64.HashToUInt64(MemoryMarshal.AsBytes(b.AsSpan()));
    }

    // The tile's kind, its colour (0 for none) and whether a trap rides on it, in one number.
    static int Cell(S_Tile? tile)
    {
        if (tile == null) return -1;
        var colour = tile.GetColored is { } c ? (int)c.Color + 1 : 0;
        return (int)tile.type << 16 | colour << 8 | (tile.rigged ? 1 : 0);
    }

    static void Team(int[] b, int from, S_Commander[] team)
    {
        for (var i = 0; i < MatchRules.TeamSize && i < team.Length; i++)
        {
            var c = team[i];
            var f = Header + Cells + (from + i) * PerCommander;
            b[f] = c.commanderID;
            b[f + 1] = c.ThisHealth;
            b[f + 2] = c.BarrierHealth;
            b[f + 3] = c.damageTaken;
            b[f + 4] = c.isDefeated ? 1 : 0;
            b[f + 5] = c.silencedTurn;
            b[f + 6] = c.riposteTurn;
            b[f + 7] = c.toxicTurn;
            b[f + 8] = c.toxicDamage;
            b[f + 9] = c.debuffAttackTurn;
            Real(b, f + 10, c.debuffSkillAttackModifier);
            Real(b, f + 12, c.debuffUnitAttackModifier);
            b[f + 14] = c.buffDefenseTurn;
            Real(b, f + 15, c.buffDefenseModifier);
            b[f + 17] = c.buffAttackSoloTurn;
            Real(b, f + 18, c.buffSkillAttackSoloModifier);
            Real(b, f + 20, c.buffUnitAttackSoloModifier);
            b[f + 22] = c.buffAttackSquadTurn;
            Real(b, f + 23, c.buffSkillAttackSquadModifier);
            Real(b, f + 25, c.buffUnitAttackSquadModifier);
            var lanes = 0;
            foreach (var lane in c.lanesOccupied) lanes |= 1 << lane;
            b[f + 27] = lanes;
        }
    }

    // A modifier's exact bits: both clients compute it by the same arithmetic.
    static void Real(int[] b, int at, double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value);
        b[at] = (int)bits;
        b[at + 1] = (int)(bits >> 32);
    }

    static double Real(int[] b, int at) => BitConverter.Int64BitsToDouble((uint)b[at] | (long)b[at + 1] << 32);

    /// <summary>The kept state of that moment written out for a person, or null when it is no longer kept.</summary>
    public string? Dump(int turn, int moment)
    {
        for (var k = 1; k <= Kept; k++)
        {
            var slot = ((next - k) % Kept + Kept) % Kept;
            var b = buffers[slot];
            if (b[0] == turn && b[1] == moment) return Written(b, hashes[slot], seats[slot]);
        }
        return null;
    }

    static string Written(int[] b, ulong hash, int seat)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"turn {b[0]} {(b[1] == TurnDigest.AtResult ? "at the result" : "at the hand-over")}, seen from seat {seat}, hash {hash:x16}, seat {b[2]} moves");
        text.Append("\n  board, cell x,y as kind:colour (r: a trap on it), colours ");
        for (var colour = 0; colour < 5; colour++) text.Append(inv, $"{colour + 1} {(ColorType)colour} ");
        for (var y = MatchRules.Rows - 1; y >= 0; y--)
        {
            text.Append(inv, $"\n  y {y}:");
            for (var x = 0; x < MatchRules.Columns; x++)
            {
                var cell = b[Header + x * MatchRules.Rows + y];
                if (cell < 0) text.Append(" none");
                else text.Append(inv, $" {(TileType)(cell >> 16)}:{(cell >> 8) & 0xff}{((cell & 1) != 0 ? "r" : "")}");
            }
        }
        for (var c = 0; c < Commanders; c++)
        {
            var f = Header + Cells + c * PerCommander;
            var s = c / MatchRules.TeamSize;
            if (c % MatchRules.TeamSize == 0) text.Append(inv, $"\n  seat {s}{(s == seat ? " (this client)" : "")}:");
            var lanes = new List<int>();
            for (var lane = 0; lane < 31; lane++)
                if ((b[f + 27] & 1 << lane) != 0) lanes.Add(lane);
            text.Append(inv, $"\n    slot {c % MatchRules.TeamSize}: hero {b[f]} hp {b[f + 1]} barrier {b[f + 2]} taken {b[f + 3]}{(b[f + 4] != 0 ? " down" : "")}")
                .Append(inv, $" silence {b[f + 5]} riposte {b[f + 6]} poison {b[f + 7]}x{b[f + 8]}")
                .Append(inv, $" debuff {b[f + 9]}/{Real(b, f + 10)}/{Real(b, f + 12)} defence {b[f + 14]}/{Real(b, f + 15)}")
                .Append(inv, $" solo {b[f + 17]}/{Real(b, f + 18)}/{Real(b, f + 20)} squad {b[f + 22]}/{Real(b, f + 23)}/{Real(b, f + 25)}")
                .Append(" lanes ").AppendJoin(',', lanes);
        }
        return text.ToString();
    }
}
