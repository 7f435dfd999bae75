namespace Tarnhollow.Client.Content;

/// <summary>The three materials as the player reads them, in the order every screen shows them: end screen, collection, store.</summary>
public static class RewardMaterials
{
    public static readonly string[] Names = ["Beer", "Hamburger", "Noodles"];
}
