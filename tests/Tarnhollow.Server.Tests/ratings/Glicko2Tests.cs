/*
 * Checks the Glicko-2 arithmetic against published figures and against properties that must hold
 * for any correct version: symmetry between equal players, and a deviation that widens with idle
 * time up to a limit. Rate takes a player and the games of one period; Idle takes a player and a
 * number of periods.
 */
using Tarnhollow.Server.Backend.Ratings;

namespace Tarnhollow.Server.Tests.Ratings;

public class Glicko2Tests
{
    [Fact]
    public void The_worked_example_of_Glickmans_paper()
    {
        var player = new Glicko2Rating(1500, 200, 0.06);
        Glicko2GameResult[] games =
        [
            new(new Glicko2Rating(1400, 30, 0.06), 1),
            new(new Glicko2Rating(1550, 100, 0.06), 0),
            new(new Glicko2Rating(1700, 300, 0.06), 0),
        ];

        var rated = Glicko2.Rate(player, games);

        // The paper gives μ' = −0.2069 and φ' = 0.8722 on the Glicko-2 scale to four places, and from those rounded
        // figures r' = 1464.06 and RD' = 151.52 (unrounded: 1464.0507 and 151.5165); σ' = 0.05999 (0.059996).
        Assert.Equal(-0.2069, (rated.Rating - 1500) / Glicko2.Scale, 4);
        // A whole number as third argument means decimal places; the fractional ones below are
        // tolerances. Rounding would fail for the rating, as 1464.0507 gives 1464.05, but it lies
        // within 0.01 of 1464.06.
        Assert.Equal(0.8722, rated.Deviation / Glicko2.Scale, 4);
        Assert.Equal(1464.06, rated.Rating, 0.01);
        Assert.Equal(151.52, rated.Deviation, 0.01);
        Assert.Equal(0.05999, rated.Volatility, 0.00001);
    }

    [Fact]
    public void A_win_and_a_loss_between_newcomers_move_both_by_the_same_amount_in_opposite_ways()
    {
        var winner = Glicko2.Rate(Glicko2Rating.New, [new(Glicko2Rating.New, 1)]);
        var loser = Glicko2.Rate(Glicko2Rating.New, [new(Glicko2Rating.New, 0)]);

        Assert.True(winner.Rating > 1600, $"winner {winner.Rating}");
        // Both start equal, so the two ratings must still add up to 3000.
        Assert.Equal(winner.Rating - 1500, 1500 - loser.Rating, 9);
        Assert.Equal(winner.Deviation, loser.Deviation, 9);
        Assert.True(winner.Deviation < 350);
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 51.1)]
    [InlineData(30, 75.9)]
    [InlineData(100000, 350)]
    public void Idle_periods_widen_the_deviation_up_to_a_newcomers(double periods, double deviation)
    {
        // On the rating scale the volatility 0.06 is about 10.42, so 30 periods give the square
        // root of 50² + 30 × 10.42², about 75.9. 100000 periods would go far beyond 350, where the
        // deviation is capped.
        var idle = Glicko2.Idle(new Glicko2Rating(1800, 50, 0.06), periods);

        Assert.Equal(deviation, idle.Deviation, 1);
        Assert.Equal((1800, 0.06), (idle.Rating, idle.Volatility));
    }

    [Fact]
    public void A_period_without_games_is_one_idle_period() =>
        Assert.Equal(Glicko2.Idle(new Glicko2Rating(1600, 80, 0.07), 1), Glicko2.Rate(new Glicko2Rating(1600, 80, 0.07), []));
}
