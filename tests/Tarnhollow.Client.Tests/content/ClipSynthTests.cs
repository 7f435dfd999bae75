/*
 * Renders the clips of ClipSynth and checks the samples for length, loudness, clean edges,
 * seamless loops and repeatability. The Clips table drives it all: Names filters it into the lists
 * for the theories, and Render calls the method of that name by reflection. A last test compares
 * the table with ClipSynth's public static methods, so a new clip without a row fails there.
 */
using Xunit;
using System.Reflection;
using Tarnhollow.Client.Content;

namespace Tarnhollow.Client.Tests.Content;

public class ClipSynthTests
{
    private const double FullScale = short.MaxValue;

    /// <summary>
    /// Each row holds the method name, the length in seconds and whether the clip loops.
    /// </summary>
    public static TheoryData<string, double, bool> Clips => new()
    {
        { nameof(ClipSynth.MenuEnter), 0.06, false },
        { nameof(ClipSynth.MenuBack), 0.08, false },
        { nameof(ClipSynth.MenuError), 0.2, false },
        { nameof(ClipSynth.MenuLogin), 0.4, false },
        { nameof(ClipSynth.MenuDeathmatch), 0.6, false },
        { nameof(ClipSynth.MenuStandard), 0.6, false },
        { nameof(ClipSynth.MenuBgm), 8, true },
        { nameof(ClipSynth.MenuLoadingBgm), 4, true },
        { nameof(ClipSynth.CoinToss), 0.5, false },
        { nameof(ClipSynth.GameEndWin), 1.5, false },
        { nameof(ClipSynth.GameEndLose), 1.5, false },
        { nameof(ClipSynth.ChooseCharacter), 0.3, false },
        { nameof(ClipSynth.HeroSelected), 0.2, false },
        { nameof(ClipSynth.MatchFoundReady), 0.7, false },
        { nameof(ClipSynth.PrepareYourself), 1.0, false },
        { nameof(ClipSynth.TileSwap), 0.09, false },
        { nameof(ClipSynth.TileClear), 0.12, false },
        { nameof(ClipSynth.BombClear), 0.5, false },
        { nameof(ClipSynth.LightningHop), 0.15, false },
        { nameof(ClipSynth.LightningEnd), 0.9, false },
        { nameof(ClipSynth.SkillReady), 0.35, false },
        { nameof(ClipSynth.HealSkill), 0.6, false },
        { nameof(ClipSynth.RiposteSkill), 0.25, false },
        { nameof(ClipSynth.BarrierSkill), 0.5, false },
        { nameof(ClipSynth.TrapSkill), 0.2, false },
        { nameof(ClipSynth.SmokeSkill), 0.8, false },
        { nameof(ClipSynth.SilenceSkill), 0.4, false },
        { nameof(ClipSynth.DisruptSkill), 0.3, false },
        { nameof(ClipSynth.ColorChangeSkill), 0.4, false },
        { nameof(ClipSynth.Disco), 1.6, false },
    };

    public static TheoryData<string> All => Names(loops: null);

    public static TheoryData<string> OneShots => Names(loops: false);

    public static TheoryData<string> Loops => Names(loops: true);

    [Theory]
    [MemberData(nameof(Clips))]
    public void HasItsLengthAndIsAudibleWithoutClipping(string name, double seconds, bool loops)
    {
        var pcm = Render(name);

        // One-shots may be 10% off, so 0.5 s allows 0.45 to 0.55 s; loops must match to the
        // sample.
        Assert.InRange(pcm.Length, seconds * 0.9 * ClipSynth.SampleRate, seconds * 1.1 * ClipSynth.SampleRate);
        if (loops)
        {
            // A loop must be whole beats of the clip, so the player can wrap it without drift.
            Assert.Equal(seconds * ClipSynth.SampleRate, pcm.Length);
        }
        Assert.True(Rms(pcm) > 0.03 * FullScale, $"{name} is near silent: rms {Rms(pcm):F0}");
        // Widened to int first, because Math.Abs on the short -32768 throws an overflow.
        var peak = pcm.Max(s => Math.Abs((int)s));
        // The limit of 0.8 below is stricter; this check comes first so that a clip at full scale
        // gets its own message.
        Assert.True(peak < short.MaxValue, $"{name} hits full scale");
        Assert.True(peak <= 0.8 * FullScale, $"{name} peaks at {peak / FullScale:F2} of full scale");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotStartsAndEndsInSilence(string name)
    {
        var pcm = Render(name);
        const int edge = 4;

        // Any of these above 1% of full scale would be heard as a click.
        Assert.All(pcm[..edge], s => Assert.InRange(Math.Abs((int)s), 0, 0.01 * FullScale));
        Assert.All(pcm[^edge..], s => Assert.InRange(Math.Abs((int)s), 0, 0.01 * FullScale));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopWrapsWithoutAJump(string name)
    {
        var pcm = Render(name);
        // The step a player makes when it goes from the last sample back to the first.
        var wrap = Math.Abs(pcm[^1] - pcm[0]);
        var steps = new int[pcm.Length - 1];
        for (var i = 1; i < pcm.Length; i++)
        {
            steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        }
        // Sorted so that the 99th percentile can be read by index: of 1000 steps, that is entry
        // 990. The seam must pass this test and the fixed limit, since a loud clip has large steps
        // anyway.
        Array.Sort(steps);

        // The seam must look like an ordinary step of the clip, not an edge cut through a ringing note.
        Assert.True(wrap <= 0.03 * FullScale, $"{name} jumps {wrap} at the loop point");
        Assert.True(wrap <= steps[steps.Length * 99 / 100], $"{name} jumps {wrap} at the loop point, more than 99% of its steps");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void RendersTheSameSamplesEveryTime(string name)
    {
        // Two separate renders must agree, so a clip may not depend on unseeded randomness or on
        // state left by an earlier call.
        Assert.Equal(Render(name), Render(name));
    }

    [Fact]
    public void EveryClipIsInTheTable()
    {
        // Picks methods by shape, returning short[] with no parameters, so helpers with another
        // signature need no row. Both sides are sorted because reflection promises no order, and a
        // duplicate row fails too.
        var clips = typeof(ClipSynth).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(short[]) && m.GetParameters().Length == 0)
            .Select(m => m.Name)
            .Order();
        var table = Clips.Select(row => (string)row[0]).Order();

        Assert.Equal(table, clips);
    }

    private static short[] Render(string name) =>
        (short[])typeof(ClipSynth).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null)!;

    /// <summary>
    /// Root mean square of the samples. An empty clip would make Average throw, but the length
    /// check runs before this is called.
    /// </summary>
    private static double Rms(short[] pcm) => Math.Sqrt(pcm.Average(s => (double)s * s));

    /// <summary>
    /// Null keeps all rows; true or false keeps the rows whose loop flag equals it.
    /// </summary>
    private static TheoryData<string> Names(bool? loops)
    {
        var names = new TheoryData<string>();
        foreach (var row in Clips.Where(row => loops is null || (bool)row[2] == loops))
        {
            names.Add((string)row[0]);
        }
        return names;
    }
}
