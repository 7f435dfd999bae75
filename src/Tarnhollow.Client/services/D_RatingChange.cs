namespace Tarnhollow.Client.Services;

// The answer to the player-info update that reports a rated match: the player's rating before and after it.
public sealed record D_RatingChange
{
    public int rating_before;
    public int rating_after;
}
