namespace Tarnhollow.Client.Autoplay;

/// <summary>A swap of two neighbouring cells and how many tiles the lines it makes hold.</summary>
public readonly record struct Swap(int X1, int Y1, int X2, int Y2, int Score);
