namespace Tarnhollow.Server.Backend.Ratings;

/// <summary>
/// Glickman's Glicko-2 rating update, step by step as his paper "Example of the Glicko-2 system" gives it: the
/// player's new standing after one rating period of games, and the deviation's growth over idle periods.
/// </summary>
public static class Glicko2
{
    /// <summary>The factor between the rating scale and the Glicko-2 scale (400 / ln 10).</summary>
    public const double Scale = 173.7178;

    /// <summary>The system constant τ: how far volatility may move in one period.</summary>
    public const double Tau = 0.5;

    const double Epsilon = 0.000001;

    /// <summary>The new standing after one period with these games; with none, only the deviation grows.</summary>
    public static Glicko2Rating Rate(Glicko2Rating player, ReadOnlySpan<Glicko2GameResult> games)
    {
        if (games.Length == 0) return Idle(player, 1);

        // Step 2: to the Glicko-2 scale.
        var mu = (player.Rating - Glicko2Rating.StartRating) / Scale;
        var phi = player.Deviation / Scale;
        var sigma = player.Volatility;

        // Steps 3 and 4: the estimated variance v from the games alone, and the improvement Δ it suggests.
        double inverseV = 0, sum = 0;
        foreach (var game in games)
        {
            var muJ = (game.Opponent.Rating - Glicko2Rating.StartRating) / Scale;
            var g = G(game.Opponent.Deviation / Scale);
            var e = 1 / (1 + Math.Exp(-g * (mu - muJ)));
            inverseV += g * g * e * (1 - e);
            sum += g * (game.Score - e);
        }
        var v = 1 / inverseV;
        var delta = v * sum;

        // Step 5: the new volatility.
        var newSigma = Volatility(delta, phi, v, sigma);

        // Steps 6 and 7: the deviation widened by the new volatility, then narrowed by the games; the new rating.
        var phiStar = Math.Sqrt(phi * phi + newSigma * newSigma);
        var newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        var newMu = mu + newPhi * newPhi * sum;

        // Step 8: back to the rating scale.
        return new Glicko2Rating(Scale * newMu + Glicko2Rating.StartRating, Math.Min(Scale * newPhi, Glicko2Rating.StartDeviation), newSigma);
    }

    /// <summary>
    /// The standing after <paramref name="periods"/> rating periods without a game (fractions allowed): the
    /// deviation grows by the volatility, never past a newcomer's.
    /// </summary>
    public static Glicko2Rating Idle(Glicko2Rating player, double periods)
    {
        if (periods <= 0) return player;
        var phi = player.Deviation / Scale;
        var grown = Scale * Math.Sqrt(phi * phi + periods * player.Volatility * player.Volatility);
        return player with { Deviation = Math.Min(grown, Glicko2Rating.StartDeviation) };
    }

    static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    // Step 5 of the paper: the root of f by the Illinois variant of regula falsi.
    static double Volatility(double delta, double phi, double v, double sigma)
    {
        var a = Math.Log(sigma * sigma);
        double F(double x)
        {
            var ex = Math.Exp(x);
            var d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / (Tau * Tau);
        }

        var lower = a;
        double upper;
        if (delta * delta > phi * phi + v) upper = Math.Log(delta * delta - phi * phi - v);
        else
        {
            var k = 1;
            while (F(a - k * Tau) < 0) k++;
            upper = a - k * Tau;
        }
        var fLower = F(lower);
        var fUpper = F(upper);
        while (Math.Abs(upper - lower) > Epsilon)
        {
            var c = lower + (lower - upper) * fLower / (fUpper - fLower);
            var fC = F(c);
            if (fC * fUpper <= 0)
            {
                lower = upper;
                fLower = fUpper;
            }
            else fLower /= 2;
            upper = c;
            fUpper = fC;
        }
        return Math.Exp(lower / 2);
    }
}
