using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>
/// Moves a canvas group up and down with the world as the main camera pans, so displays that belong to the teams
/// (move pips, timer bars) stay beside them. At rest the anchor is at the middle of the screen and the group sits
/// where it was built.
/// </summary>
public sealed class FollowWorldPan : Component
{
    /// <summary>The world point at the middle of the screen while the camera rests.</summary>
    public Vector2 worldAnchor;

    protected override void LateUpdate()
    {
        if (World.MainCamera is not { } camera) return;
        var shift = camera.WorldToScreen(new Vector3(worldAnchor, 0f)).Y - DesignResolution.Height / 2f;
        GameObject.LocalPosition = GameObject.LocalPosition with { Y = shift };
    }
}
