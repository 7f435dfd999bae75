using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>
/// Keeps a canvas graphic over a rectangle of the world as the main camera shows it, so it stays on the board
/// however the camera is fitted or panned.
/// </summary>
public sealed class ScreenRectOverWorld : Component
{
    public Vector2 worldCentre;
    public Vector2 worldSize;

    /// <summary>Design pixels added around the rectangle.</summary>
    public float margin;

    protected override void LateUpdate() => Fit();

    /// <summary>Places and sizes the graphic over its rectangle now.</summary>
    public void Fit()
    {
        if (World.MainCamera is not { } camera) return;
        var corner = camera.WorldToScreen(new Vector3(worldCentre - worldSize / 2f, 0f));
        var opposite = camera.WorldToScreen(new Vector3(worldCentre + worldSize / 2f, 0f));
        GameObject.LocalPosition = new Vector3((corner + opposite) / 2f, GameObject.LocalPosition.Z);
        GameObject.Size = Vector2.Abs(opposite - corner) + new Vector2(2f * margin);
    }
}
