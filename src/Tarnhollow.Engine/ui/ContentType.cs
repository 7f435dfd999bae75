namespace Tarnhollow.Engine;

/// <summary>What a text field accepts and how it shows it.</summary>
public enum ContentType
{
    Standard,
    /// <summary>Shows a mask character for each character entered.</summary>
    Password,
    IntegerNumber,
}
