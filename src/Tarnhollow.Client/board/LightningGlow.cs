using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>The glow left where the bolt starts and touches down; drawn above the board.</summary>
public sealed class LightningGlow : Component
{
    protected override void Awake() => GameObject.SortingOrder = 223;
}
