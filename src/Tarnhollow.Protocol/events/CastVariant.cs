namespace Tarnhollow.Protocol.Events;

/// <summary>Which of a commander's skills a cast uses.</summary>
public static class CastVariant
{
    public const int Single = 0;
    public const int Main = 1;
    public const int SubSkill = 2;
}
