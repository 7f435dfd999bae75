using System.Numerics;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// What a radial fill shows of a unit square: a fan around the centre from straight up, clockwise, through the
/// fill's share of a full turn. Points are in texture space (0..1, y down).
/// </summary>
public static class RadialFill
{
    /// <summary>The most points <see cref="Fan"/> writes: the centre, the start, four corners and the end.</summary>
    public const int MaxPoints = 7;

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2[] Corners = [new(1, 0), new(1, 1), new(0, 1), new(0, 0)];

    /// <summary>Writes the fan's outline, centre first; returns how many points (0 for an empty fill).</summary>
    public static int Fan(float fill, Span<Vector2> points)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f) return 0;
        var count = 0;
        points[count++] = Centre;
        points[count++] = new Vector2(0.5f, 0f);
        // The corners lie at an eighth, three eighths, five and seven eighths of the turn.
        for (var i = 0; i < Corners.Length; i++)
            if (fill > (2 * i + 1) / 8f) points[count++] = Corners[i];
        points[count++] = EdgePoint(fill * MathF.Tau);
        return count;
    }

    // Where a ray from the centre, clockwise from straight up by the angle, leaves the square.
    static Vector2 EdgePoint(float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var reach = 0.5f / Math.Max(Math.Abs(direction.X), Math.Abs(direction.Y));
        return Centre + direction * reach;
    }
}
