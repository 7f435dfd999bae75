/*
 * Flies a sweep in a straight line until it crosses a fixed world coordinate for its direction,
 * then shows the end effect once and cuts the speed. StartTravel has to come first, because Update
 * does nothing until the travelling flag is set. Movement runs before the end check, so the sweep
 * drifts on at the reduced speed afterwards.
 */
using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>The travelling sweep of a line tile: flies off the board in one direction and slows to a stop.</summary>
public sealed class S_PowerClear : Component
{
    public float endPointSpeedFactor = 0.1f;
    public float travelSpeed = 32.8f;
    public ClearDirection clearDir;

    Vector2 velocity;
    bool travelling;
    bool ended;

    /// <summary>Shown when the sweep reaches its end (its end animation state).</summary>
    public GameObject? endEffect;

    public Vector2 Velocity => velocity;

    public void StartTravel(ClearDirection dir)
    {
        clearDir = dir;
        (velocity, GameObject.LocalRotation) = dir switch
        {
            ClearDirection.Up => (new Vector2(0, travelSpeed), 90f),
            ClearDirection.Down => (new Vector2(0, -travelSpeed), 270f),
            ClearDirection.Left => (new Vector2(-travelSpeed, 0), 180f),
            ClearDirection.Right => (new Vector2(travelSpeed, 0), 0f),
            _ => (Vector2.Zero, GameObject.LocalRotation),
        };
        // The range test relies on Up being the lowest of the four directions and Right the
        // highest.
        if (dir is < ClearDirection.Up or > ClearDirection.Right) World.Log.Info("Rotate angle does not exist");
        travelling = true;
    }

    protected override void Update()
    {
        if (!travelling) return;
        var dt = World.Clock.DeltaTime;
        GameObject.Position += new Vector3(velocity * dt, 0);
        if (ended) return;
        var p = GameObject.Position;
        bool? atEnd = clearDir switch
        {
            ClearDirection.Up => p.Y >= 2.5f,
            ClearDirection.Down => p.Y <= -2.5f,
            ClearDirection.Left => p.X <= -5f,
            ClearDirection.Right => p.X >= 4.5f,
            _ => null,
        };
        if (atEnd == null)
        {
            World.Log.Info("Rotate angle does not exist");
            return;
        }
        if (atEnd != true) return;
        ended = true;
        endEffect?.SetActive(true);
        // With the defaults, 32.8 units a second becomes 3.28; the ended flag keeps this from
        // being applied again next frame.
        velocity *= endPointSpeedFactor;
    }
}
