/*
 * Checks that SoundEffectAudioBackend starts and stops voices without allocating managed memory,
 * once a clip has been played before or prepared. Each test does its warm-up first, reads the
 * thread's allocation counter around the measured calls alone, and asserts afterwards, so that the
 * assertions' own allocations stay out of the count. Without a sound device the tests are skipped.
 */
using Tarnhollow.Desktop.Audio;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Audio;

[Collection(AllocationCounts.Name)]
public class SoundEffectAudioBackendTests
{
    [SkippableFact]
    public void A_clip_played_again_after_its_voice_ended_reuses_the_voice_and_allocates_nothing()
    {
        using var log = GameLog.Silent();
        using var audio = new SoundEffectAudioBackend(log);
        Skip.If(audio.IsSilent, "no sound device (run under .ci/with-xvfb for a silent one)");
        var clip = new AudioClip("beep", 22050, new short[2205]);
        var other = new AudioClip("boop", 22050, new short[2205]);
        void Round()
        {
            var a = audio.Play(clip, 1f, loop: false);
            var b = audio.Play(other, 0.5f, loop: false);
            audio.Stop(a);
            audio.Stop(b);
        }
        // These unmeasured rounds take the one-time costs of a first play, so the twenty measured
        // ones can only reuse voices.
        Round();
        Round();

        // The counter covers the current thread only, so the measured calls have to stay on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Looped, because 2205 samples at 22050 a second last 0.1 s and the clip could end before
        // IsPlaying is asked.
        var voice = audio.Play(clip, 1f, loop: true);
        // With handles counted up by one per play, this is the last round's play of the same clip.
        // Stopping such an old handle must not silence the voice now playing.
        var stale = voice - 2;
        audio.Stop(stale);
        Assert.True(audio.IsPlaying(voice));
        Assert.False(audio.IsPlaying(stale));
        Assert.Equal(0, allocated);
    }

    [SkippableFact]
    public void A_prepared_clip_plays_the_first_time_without_allocating()
    {
        using var log = GameLog.Silent();
        using var audio = new SoundEffectAudioBackend(log);
        Skip.If(audio.IsSilent, "no sound device (run under .ci/with-xvfb for a silent one)");
        // A first play of some other clip, so what is measured is the clip's own first play.
        audio.Stop(audio.Play(new AudioClip("warm", 22050, new short[2205]), 1f, loop: false));
        var clip = new AudioClip("chime", 22050, new short[22050]);
        audio.Prepare(clip);
        // Preparing twice must do no harm: the first play still has to be free of allocations.
        audio.Prepare(clip);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var voice = audio.Play(clip, 1f, loop: true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(audio.IsPlaying(voice));
        Assert.Equal(0, allocated);
    }

    // Bombs going off in one clear start many voices of one clip together; each ends on its own.
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(SoundEffectAudioBackend.PreparedVoices)]
    public void Voices_of_a_prepared_clip_played_at_once_start_and_end_without_allocating(int together)
    {
        using var log = GameLog.Silent();
        using var audio = new SoundEffectAudioBackend(log);
        Skip.If(audio.IsSilent, "no sound device (run under .ci/with-xvfb for a silent one)");
        audio.Stop(audio.Play(new AudioClip("warm", 22050, new short[2205]), 1f, loop: false));
        var clip = new AudioClip("blast", 22050, new short[22050]);
        audio.Prepare(clip);
        // Created before the first reading, or the array itself would be counted.
        var voices = new int[together];

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < together; i++) voices[i] = audio.Play(clip, 1f, loop: true);
        var playing = 0;
        foreach (var voice in voices)
            if (audio.IsPlaying(voice)) playing++;
        foreach (var voice in voices) audio.Stop(voice);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(together, playing);
        Assert.Equal(0, allocated);
    }
}
