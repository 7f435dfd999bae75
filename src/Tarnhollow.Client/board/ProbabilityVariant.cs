namespace Tarnhollow.Client.Board;

/// <summary>One colour's weight in the local refill choice.</summary>
public struct ProbabilityVariant(ColorType thisColor, float amount)
{
    public ColorType thisColor = thisColor;
    public float amount = amount;

    public ProbabilityVariant() : this(ColorType.ANY, 0f) { }
}
