namespace Tarnhollow.Protocol.Events;

/// <summary>A board cell: column x 0 to 6, row y 0 to 5.</summary>
public readonly record struct Cell(int X, int Y)
{
    public bool IsOnBoard => X is >= 0 and < MatchRules.Columns && Y is >= 0 and < MatchRules.Rows;
}
