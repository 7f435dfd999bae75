using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// A pooled particle of one colour that flies from a point to a target, then rests a moment and goes idle.
public sealed class S_TileParticle : Component
{
    public bool isReady = true;

    // World units a second, divided by five.
    public float flightSpeed = 2f;

    public float endFlightWait = 0.25f;
    public ColorType colorType;

    public void SetTileParticleState(bool active)
    {
        isReady = !active;
        GameObject.SetActive(active);
    }

    // The flight. Run it on a component that stays active (the pool's controller): the particle itself is
    // switched off while idle and so cannot own it.
    public IEnumerator FlightToEnergyRoutine(Vector3 from, Vector3 to, int count, Action<int>? onFlightEnd)
    {
        if (!isReady) yield break;
        SetTileParticleState(true);
        GameObject.Position = from;

        while (true)
        {
            yield return null;
            var at = MoveTowards(GameObject.Position, to, flightSpeed * World.Clock.DeltaTime * 5f);
            GameObject.Position = at;
            if (at == to) break;
        }

        onFlightEnd?.Invoke(count);
        yield return Wait.Seconds(endFlightWait);
        SetTileParticleState(false);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var left = to - from;
        var distance = left.Length();
        return distance <= step || distance == 0f ? to : from + left / distance * step;
    }
}
