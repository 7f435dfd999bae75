using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// The fading streak behind a unit: a fixed row of ghosts that follow the unit's recent positions. The ghosts are
/// made once, so a unit in flight allocates nothing.
/// </summary>
public sealed class S_UnitTrail : Component
{
    public Image[] ghosts = [];
    public GameObject? follow;

    /// <summary>(0, 0, 0) for a unit flying up, (0, 1, 0) flipped for one flying down.</summary>
    public Vector3 flip;

    Vector3[] history = [];
    int recorded;
    bool playing;

    protected override void Awake() => history = new Vector3[Math.Max(1, ghosts.Length)];

    public bool IsPlaying => playing;

    public void Play()
    {
        playing = true;
        recorded = 0;
        foreach (var g in ghosts) g.Colour = g.Colour with { A = 0f };
    }

    public void Stop()
    {
        playing = false;
        foreach (var g in ghosts) g.Colour = g.Colour with { A = 0f };
    }

    protected override void LateUpdate()
    {
        if (!playing || follow == null || ghosts.Length == 0) return;
        for (var i = history.Length - 1; i > 0; i--) history[i] = history[i - 1];
        history[0] = follow.Position;
        if (recorded < history.Length) recorded++;
        for (var i = 0; i < ghosts.Length; i++)
        {
            var g = ghosts[i];
            if (i >= recorded)
            {
                g.Colour = g.Colour with { A = 0f };
                continue;
            }
            g.GameObject.Position = history[i];
            g.GameObject.LocalScale = new Vector3(1f, flip.Y > 0 ? -1f : 1f, 1f) * (1f - 0.6f * i / ghosts.Length);
            g.Colour = g.Colour with { A = 0.55f * (1f - (float)i / ghosts.Length) };
        }
    }
}
