/*
 * Checks the fan of points that shows part of a unit square, as a radial fill does. Fan wraps the
 * call under test and trims its buffer to the points written; Area then measures the resulting
 * polygon, and the other tests look at its first and last points. Coordinates run from 0 to 1 with
 * y pointing down, so the centre is (0.5, 0.5) and the middle of the top edge is (0.5, 0).
 */
using System.Numerics;
using Tarnhollow.Desktop.Rendering;

namespace Tarnhollow.Desktop.Tests.Rendering;

public class RadialFillTests
{
    /// <summary>
    /// RadialFill.Fan writes into the caller's buffer and returns how many points it used, so the
    /// slice drops the unused tail, which would otherwise add (0, 0) corners to the area.
    /// </summary>
    static Vector2[] Fan(float fill)
    {
        var points = new Vector2[RadialFill.MaxPoints];
        return points[..RadialFill.Fan(fill, points)];
    }

    // The shoelace formula: a fan from the centre is a simple polygon.
    static float Area(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var j = (i + 1) % p.Length;
            sum += p[i].X * p[j].Y - p[j].X * p[i].Y;
        }
        // The sign of the sum depends on the direction in which the points turn, so it is dropped.
        return MathF.Abs(sum) / 2;
    }

    /// <summary>
    /// Angle and area agree at eighths because the square's diagonals and midlines cut it into
    /// eight equal triangles. For 0.125 the corners are (0.5, 0.5), (0.5, 0) and (1, 0), with an
    /// area of 0.5 * 0.5 / 2 = 0.125. Between eighths the two differ, so other fills would fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void At_eighths_of_a_turn_the_area_shown_is_the_fill(float fill) => Assert.Equal(fill, Area(Fan(fill)), 4);

    /// <summary>
    /// A fill of 0.1 is 36 degrees: the ray meets the top edge at 0.5 * tan 36° = 0.3633 to the
    /// right of the middle. The quarter turns end at the middles of the right, bottom and left
    /// edges.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f + 0.3633f, 0f)]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.75f, 0f, 0.5f)]
    public void The_fan_starts_straight_up_and_turns_clockwise_to_the_fill(float fill, float endX, float endY)
    {
        var fan = Fan(fill);

        Assert.Equal(new Vector2(0.5f, 0.5f), fan[0]);
        Assert.Equal(new Vector2(0.5f, 0f), fan[1]);
        Assert.Equal(endX, fan[^1].X, 3);
        Assert.Equal(endY, fan[^1].Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Nothing_shows_for_an_empty_fill(float fill) => Assert.Empty(Fan(fill));
}
