/*
 * Checks the sparkle effect by stepping a simulated clock and reading the sprites' alpha. xUnit
 * makes a new instance of the class for each case, so each sparkle starts at frame zero of its own
 * world, which Dispose tears down afterwards. Spawn creates the effect from its template, and
 * nothing advances until a test calls Frames.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class SparkleTests : IDisposable
{
    readonly TestWorld game = new();

    public void Dispose() => game.Dispose();

    S_Sparkle Spawn() => game.World.Resources.Instantiate(EffectTemplates.SparkleTemplate)!.GetComponent<S_Sparkle>()!;

    [Fact]
    public void It_removes_itself_after_three_seconds()
    {
        var sparkle = Spawn();
        Assert.Equal(3, sparkle.sparkleSprite.Count);
        game.Frames(179);
        Assert.False(sparkle.GameObject.IsDestroyed);
        game.Frames(1);
        Assert.True(sparkle.GameObject.IsDestroyed);
    }

    // Frames at 60 a second: each twinkle waits its delay, fades in over its duration and yoyos its loops back to 0.
    [Theory]
    [InlineData(0, 6, 30, 4)]
    [InlineData(1, 18, 45, 2)]
    [InlineData(2, 12, 36, 4)]
    public void Each_twinkle_pulses_on_its_own_beat(int index, int delayFrames, int fadeFrames, int loops)
    {
        var sprite = Spawn().sparkleSprite[index];
        game.Frames(delayFrames);
        Assert.Equal(0f, sprite.Colour.A, 3);
        game.Frames(fadeFrames / 2);
        Assert.InRange(sprite.Colour.A, 0.2f, 0.8f);
        // The remainder keeps odd fades whole: 45 frames split into 22 and 23.
        game.Frames(fadeFrames - fadeFrames / 2);
        for (var loop = 0; loop < loops; loop++)
        {
            // For the first twinkle the checks fall at frames 36, 66, 96 and 126 and expect 1, 0,
            // 1 and 0.
            Assert.Equal(loop % 2 == 0 ? 1f : 0f, sprite.Colour.A, 3);
            if (loop < loops - 1) game.Frames(fadeFrames);
        }
        game.Frames(30);
        Assert.Equal(0f, sprite.Colour.A);
    }
}
