/*
 * Checks when SilentAudioBackend counts a voice as playing, on a clock the tests own. The
 * constructor hands the backend a delegate that reads now, so assigning that field is what moves
 * time on. Play returns a number that IsPlaying and Stop take later, and the known clip lengths
 * decide when a voice that does not loop is over.
 */
namespace Tarnhollow.Engine.Tests;

[Collection(AllocationCounts.Name)]
public class SilentAudioBackendTests
{
    double now;
    readonly SilentAudioBackend device;
    readonly AudioClip chime = Clip("Chime", 0.5f);
    readonly AudioClip thud = Clip("Thud", 0.25f);

    public SilentAudioBackendTests() => device = new SilentAudioBackend(() => now);

    /// <summary>
    /// The length follows from samples over rate: 0.5 s becomes 4000 samples at 8000 a second.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, 8000, new short[(int)(8000 * seconds)]);

    [Fact]
    public void A_voice_plays_for_its_clips_length_and_a_looping_one_until_it_is_stopped()
    {
        var once = device.Play(chime, 1f, loop: false);
        var looping = device.Play(thud, 1f, loop: true);
        // Within chime's 0.5 s but beyond thud's 0.25 s, so only looping keeps the second voice
        // alive.
        now = 0.4;
        Assert.True(device.IsPlaying(once) && device.IsPlaying(looping));

        now = 0.6;
        Assert.False(device.IsPlaying(once));
        Assert.True(device.IsPlaying(looping));

        device.Stop(looping);
        Assert.False(device.IsPlaying(looping));
        Assert.False(device.IsPlaying(-1));
    }

    [Fact]
    public void A_number_kept_from_an_ended_voice_never_reaches_the_voice_that_took_its_slot()
    {
        var ended = device.Play(thud, 1f, loop: false);
        var stopped = device.Play(chime, 1f, loop: true);
        device.Stop(stopped);
        // Past thud's 0.25 s, so both earlier voices are over and their slots can be taken again.
        now = 0.3;

        var first = device.Play(chime, 1f, loop: false);
        var second = device.Play(chime, 1f, loop: false);
        device.Stop(ended);
        device.Stop(stopped);

        Assert.Equal(4, new[] { ended, stopped, first, second }.Distinct().Count());
        Assert.True(device.IsPlaying(first) && device.IsPlaying(second));
        Assert.False(device.IsPlaying(ended) || device.IsPlaying(stopped));
    }

    [Fact]
    public void Once_its_slots_are_made_playing_and_stopping_allocates_nothing()
    {
        void Round()
        {
            for (var i = 0; i < 8; i++) device.Play(chime, 1f, loop: false);
            var music = device.Play(thud, 1f, loop: true);
            Assert.True(device.IsPlaying(music));
            device.Stop(music);
            // Moves past the 0.5 s of the chimes, so the next round finds their slots free and
            // needs no new ones.
            now += 1;
        }
        Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Round();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
