namespace Tarnhollow.Client.Match;

/// <summary>How well the practice bot plays: Rookie swaps at random and never casts; the others plan and cast.</summary>
public enum PracticeDifficulty
{
    Rookie = 0,
    Veteran = 1,
    Champion = 2,
}
