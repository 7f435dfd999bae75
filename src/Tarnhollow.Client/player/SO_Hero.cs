using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// A hero as the collection shows it: its display name, its constant key and its portrait.
public sealed class SO_Hero
{
    public string heroName = "";
    public string heroConstantName = "";
    public PixelImage? heroPortrait;
}
