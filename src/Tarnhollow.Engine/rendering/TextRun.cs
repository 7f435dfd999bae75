namespace Tarnhollow.Engine;

/// <summary>A stretch of a text drawn in one weight.</summary>
public readonly record struct TextRun(string Text, bool Bold);
