using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// Lets a tile be cleared: it spins, hands its units to the battle side when the spin ends, plays its clear
/// animation and leaves the board (which keeps a plain tile for reuse). The board has put an empty tile in its cell by then.
/// </summary>
public class S_Tile_Clearable : Component
{
    /// <summary>Seconds of the shrink-and-fade that ends a clear.</summary>
    public const float ClearAnimationLength = 0.25f;

    const float SpinSeconds = 0.5f;

    public bool isClearing;
    public S_Tile tile = null!;

    public bool IsClearing => isClearing;

    // What the running clear hands to the battle side, and its callbacks, made as the tile wakes (before play for
    // tiles made ahead): a clear makes nothing.
    int clearMultiplier;
    bool initialClear, byRigging;
    float overlayWidth, spriteWidth;
    Action spawnUnits = null!;
    Action<float> spinOverlay = null!, spinSprite = null!;
    RoutineLoop clearRoutine = null!;

    protected override void Awake()
    {
        tile = GameObject.GetComponent<S_Tile>()!;
        spawnUnits = SpawnUnits;
        spinOverlay = degrees => Narrow(tile.overlaySprite, overlayWidth, degrees);
        spinSprite = degrees => Narrow(tile.tileSprite, spriteWidth, degrees);
        clearRoutine = new RoutineLoop(ClearRoutine);
    }

    /// <summary>Readies a tile the board takes back for reuse.</summary>
    public virtual void Recycle() => isClearing = false;

    public virtual void Clear(bool bypassLimitations, bool isRigged)
    {
        isClearing = true;
        byRigging = isRigged;
        StartRoutine(clearRoutine.Next());
    }

    // One pass a clear; the pass takes the combo count as it stands when the clear starts.
    IEnumerator ClearRoutine()
    {
        while (true)
        {
            clearMultiplier = tile.controllerGrid.ComboMatchCounter;
            initialClear = tile.controllerGrid.passInitialMultiplier;

            // 1. Draw above the neighbours.
            if (tile.tileSprite != null) tile.tileSprite.SortingOrder += 1;

            // 2. Spin the overlay and the picture a full turn twice; the units go when the picture's spin ends.
            if (tile.overlaySprite is { } overlay)
            {
                overlayWidth = overlay.LocalScale.X;
                Spin(overlay, spinOverlay);
            }
            if (tile.tileSprite is { } sprite)
            {
                spriteWidth = sprite.LocalScale.X;
                Spin(sprite, spinSprite).OnComplete(spawnUnits);
            }
            else SpawnUnits();

            // 3. After a second, the clear animation.
            yield return Wait.Seconds(2 * SpinSeconds);
            if (tile.tileSprite != null)
            {
                tile.tileSprite.ScaleTo(Vector3.Zero, ClearAnimationLength).SetEase(Ease.InBack);
                tile.tileSprite.FadeTo(0f, ClearAnimationLength);
                yield return Wait.Seconds(ClearAnimationLength);
            }

            // 4. Gone.
            tile.controllerGrid.RemoveTile(tile);
            yield return RoutineLoop.RunEnd;
        }
    }

    void SpawnUnits() => C_GameManager.instance?.SpawnUnits(GameObject.Position, tile.GetColored?.Color ?? ColorType.NULL, tile.x,
        clearMultiplier, initialClear, byRigging);

    // A turn about the vertical axis, drawn as the picture narrowing and widening.
    static Tween Spin(GameObject picture, Action<float> narrow) =>
        picture.Value(0f, 360f, SpinSeconds, narrow).SetEase(Ease.Linear).SetLoops(2);

    static void Narrow(GameObject? picture, float width, float degrees)
    {
        if (picture != null) picture.LocalScale = picture.LocalScale with { X = width * MathF.Cos(degrees * MathF.PI / 180f) };
    }

    /// <summary>Plays the tile's clear sound (the channels here have no pitch control).</summary>
    public void AudioOffset() => tile.controllerGrid.PlayClearSound();
}
