namespace Tarnhollow.Client.Tests.Board;

/// <summary>Board layouts for tests: a matchless green-blue checkerboard with chosen cells written over it.</summary>
static class Boards
{
    /// <summary>The checkerboard with the given cells replaced, each as "x,y=c".</summary>
    public static string[] With(params string[] cells)
    {
        var rows = new char[6][];
        for (var y = 0; y < 6; y++)
        {
            rows[y] = new char[7];
            for (var x = 0; x < 7; x++) rows[y][x] = (x + y) % 2 == 0 ? 'G' : 'B';
        }
        foreach (var cell in cells)
        {
            var (at, c) = (cell[..^2], cell[^1]);
            var parts = at.Split(',');
            rows[int.Parse(parts[1])][int.Parse(parts[0])] = c;
        }
        return [.. rows.Select(r => new string(r))];
    }
}
