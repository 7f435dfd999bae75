using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

// Smoke, disco and the trap warning: skills that change how the board looks rather than what it holds. The
// skills start them; the board ends smoke and disco when it next resolves.
public sealed partial class PVPManager
{
    public const float CloudGatherSeconds = 1f;
    public const float CloudPeriodSeconds = 5f;
    public const float CloudTranslucentAlpha = 0.25f;
    public const float DiscoStepSeconds = 0.25f;
    public const float DiscoBlendSeconds = 0.235f;
    public const int DiscoColours = 5;

    static readonly Vector3 CloudShake = new(0.1f, 0.1f, 0f);
    const int CloudVibrato = 2;

    public Image[] cloudSkillOverlay = [];
    public RoutineHandle? cycleCloudMode;
    public RoutineHandle? cycleDiscoMode;
    public Image? warningTrapFrame;
    public Image? warningTrapIcon;
    public Text? warningTrapText;

    // One blend drives every tile's tint towards its next colour, so ending disco completes a single tween.
    Tween? discoBlend;
    readonly Action<float> applyDiscoBlend;
    readonly Image?[] discoTiles = new Image?[7 * 6];
    readonly Colour[] discoFrom = new Colour[7 * 6];
    readonly Colour[] discoTo = new Colour[7 * 6];

    C_Grid? EffectsGrid => gridRef ?? C_Grid.instance;

    public void StartCloudTransparencyCycle(bool translucent)
    {
        // 1. A running smoke stops where it is, and its animations jump to their ends; so does a smoke fading away.
        StopRoutine(cycleCloudMode);
        cycleCloudMode = null;
        foreach (var cloud in cloudSkillOverlay) cloud.GameObject.KillTweens(complete: true);

        // 2. The opponent's smoke comes back whole after thinning; the caster's own clears entirely.
        cloudReturnAlpha = translucent ? 0f : 1f;

        // 3.
        foreach (var cloud in cloudSkillOverlay)
        {
            cloud.GameObject.SetActive(true);
            cloud.GameObject.ShakePosition(CloudGatherSeconds, CloudShake, CloudVibrato);
            cloud.FadeTo(translucent ? CloudTranslucentAlpha : 1f, CloudGatherSeconds);
        }
        cycleCloudMode = StartRoutine(cloudCycle.Restart(CloudGatherSeconds));
    }

    // Once the clouds have gathered, every five seconds: they thin for a moment, then come back to cloudReturnAlpha.
    readonly TickRoutine cloudCycle;
    float cloudReturnAlpha;

    bool CloudPeriod()
    {
        foreach (var cloud in cloudSkillOverlay)
        {
            // The last period's animations are a frame from their ends; landing them keeps the clouds from drifting.
            cloud.GameObject.KillTweens(complete: true);
            cloud.GameObject.ShakePosition(CloudPeriodSeconds, CloudShake, CloudVibrato);
            cloud.FadeTo(CloudTranslucentAlpha, 2.5f);
            cloud.FadeTo(cloudReturnAlpha, 2f).SetDelay(3f);
        }
        cloudCycle.Interval = CloudPeriodSeconds;
        return true;
    }

    public void HideCloud()
    {
        StopRoutine(cycleCloudMode);
        cycleCloudMode = null;
        foreach (var cloud in cloudSkillOverlay)
        {
            var o = cloud.GameObject;
            o.KillTweens(complete: true);
            if (!o.ActiveSelf) continue;
            cloud.FadeTo(0f, CloudGatherSeconds).OnComplete(o.SwitchOff);
        }
    }

    public void StartDiscoCycle()
    {
        StopRoutine(cycleDiscoMode);
        discoBlend?.Kill();
        discoBlend = null;
        SetEveryTint(Colour.White);
        cycleDiscoMode = StartRoutine(ColorTileCycle());
    }

    public IEnumerator ColorTileCycle()
    {
        while (true)
        {
            // The last blend lands first, so the tint read below is a table entry or white, never a colour between.
            discoBlend?.Complete();
            if (EffectsGrid is { } grid)
            {
                var table = grid.powerupTileColor;
                for (var i = 0; i < discoTiles.Length; i++)
                {
                    var tile = TileAt(grid, i % 7, i / 7);
                    discoTiles[i] = tile?.GetColored?.sprite;
                    if (discoTiles[i] is not { } image) continue;
                    var next = NextDiscoTint(image.Colour, tile!.GetColored!.Color, table);
                    discoFrom[i] = image.Colour;
                    discoTo[i] = next < 0 || next >= table.Length ? Colour.White : table[next];
                }
                discoBlend = GameObject.Value(0f, 1f, DiscoBlendSeconds, applyDiscoBlend);
            }
            yield return Wait.Seconds(DiscoStepSeconds);
        }
    }

    /// <summary>
    /// The tint index a tile shows next under disco, or -1 for white: every colour but its own in turn, white in
    /// place of its own.
    /// </summary>
    public static int NextDiscoTint(Colour current, ColorType real, Colour[] table)
    {
        var c = (int)real;
        if (current == Colour.White) return c + 1 >= DiscoColours ? 0 : c + 1;
        var k = Array.IndexOf(table, current);
        var next = k + 1 >= DiscoColours ? 0 : k + 1;
        return next == c ? -1 : next;
    }

    void ApplyDiscoBlend(float t)
    {
        for (var i = 0; i < discoTiles.Length; i++)
        {
            if (discoTiles[i] is not { IsDestroyed: false } image) continue;
            image.Colour = t >= 1f ? discoTo[i] : Colour.Lerp(discoFrom[i], discoTo[i], t);
        }
    }

    public void HideDisco()
    {
        thisAudioManager?.SetVolume(AudioCategory.BGM, 1f);
        StopRoutine(cycleDiscoMode);
        cycleDiscoMode = null;
        discoBlend?.Complete();
        discoBlend = null;
        SetEveryTint(Colour.White);
    }

    void SetEveryTint(Colour tint)
    {
        if (EffectsGrid is not { } grid) return;
        for (var x = 0; x < 7; x++)
        {
            for (var y = 0; y < 6; y++)
                if (TileAt(grid, x, y)?.GetColored?.sprite is { } image) image.Colour = tint;
        }
    }

    static S_Tile? TileAt(C_Grid grid, int x, int y) =>
        x < grid.tiles.GetLength(0) && y < grid.tiles.GetLength(1) && grid.tiles[x, y] is { IsDestroyed: false } tile ? tile : null;

    public void CycleWarningSymbol()
    {
        // 1.
        warningTrapFrame?.GameObject.KillTweens(complete: true);
        warningTrapIcon?.GameObject.KillTweens(complete: true);
        warningTrapText?.GameObject.KillTweens(complete: true);

        // 2.
        // On the stack: a trap set mid-match makes nothing.
        ReadOnlySpan<Graphic?> parts = [warningTrapFrame, warningTrapIcon, warningTrapText];
        foreach (var part in parts)
        {
            if (part == null) continue;
            part.Colour = Colour.Red.WithAlpha(0f);
            part.GameObject.SetActive(true);
        }

        // 3. Two blinks, the second slower.
        for (var i = 0; i < 2; i++)
        {
            foreach (var part in parts)
                part?.FadeTo(1f, 0.2f + 0.2f * i).SetDelay(0.4f * i).SetLoops(2, LoopType.Yoyo);
        }
    }
}
