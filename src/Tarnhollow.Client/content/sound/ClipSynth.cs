/*
 * Synthesises the game's sound effects and music loops from oscillators and noise. Each public
 * method ends up allocating a silent float buffer, adding voices to it through MixTone and
 * MixNoise, directly or by way of Blip, Chime, Jingle, Play and Pad, and passing it last to ToPcm.
 * ToPcm divides by the loudest sample, so amplitudes inside a clip set only the balance between
 * its voices, not its volume. Note times count beats and become seconds in Play, while Env times
 * and the Mix methods work in seconds.
 */
using Env = (double A, double D, double S, double R);
using Note = (double At, double Len, int Midi);

namespace Tarnhollow.Client.Content;

// Every sound of the game is built here from code, as 16-bit mono PCM; each call returns a fresh,
// identical buffer, so callers may cache or rebuild as they like.
public static class ClipSynth
{
    /// <summary>
    /// GameClips passes this same rate to its clips. MixNoise filters per sample, so another rate
    /// would also change how noise sounds.
    /// </summary>
    public const int SampleRate = 22050;

    // Music peaks a little under the one-shots so they sit on top of it.
    private const double SfxPeak = 0.7;
    private const double MusicPeak = 0.6;
    /// <summary>
    /// Seconds of fade at each end of a one-shot: 0.002 * 22050 truncates to 44 samples.
    /// </summary>
    private const double EdgeFade = 0.002;

    public static short[] MenuEnter() => Blip(0.06, 1500, 2100, Bright, click: 0.25);

    public static short[] MenuBack() => Blip(0.08, 700, 420, Triangle, click: 0);

    public static short[] HeroSelected() => Blip(0.2, 260, 1100, Sine, click: 0.4);

    public static short[] MenuError()
    {
        var buf = Buffer(0.2);
        Note[] beeps = [(0, 1, 45), (1.5, 1, 45)];
        Env env = (0.004, 0, 1, 0.02);
        Play(buf, Square, beeps, 0.07, 0.5, env);
        // A slightly sharp saw against the square is what makes it buzz.
        Play(buf, Saw, beeps, 0.07, 0.4, env, ratio: 1.06);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] MenuLogin() => Chime(0.4, [(0, 4, 76), (1, 3, 80), (2, 2, 83)], 0.08);

    /// <summary>
    /// The lower peak is what makes this chime quieter; smaller note amplitudes would not, since
    /// ToPcm normalises them away.
    /// </summary>
    public static short[] ChooseCharacter() => Chime(0.3, [(0, 3, 81), (1, 2, 88)], 0.06, peak: 0.4);

    public static short[] MenuDeathmatch()
    {
        var buf = Buffer(0.6);
        Env stab = (0.004, 0.15, 0.35, 0.25);
        MixTone(buf, Saw, 0, 0.34, Hz(38), Hz(33), 0.5, stab);
        MixTone(buf, Saw, 0, 0.34, Hz(38) * 1.012, Hz(33) * 1.012, 0.4, stab);
        MixTone(buf, Square, 0, 0.34, Hz(26), Hz(21), 0.3, stab);
        MixTone(buf, Saw, 0, 0.2, Hz(50), Hz(45), 0.2, (0.004, 0.06, 0.2, 0.2));
        MixNoise(buf, 0, 0.05, 0.6, (0.002, 0.08, 0.1, 0.2), brightness: 0.5, seed: 0x9E3779B9);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] MenuStandard()
    {
        var buf = Buffer(0.6);
        Note[] chords = [(0, 1, 67), (0, 1, 71), (0, 1, 74), (1.25, 2.1, 72), (1.25, 2.1, 76), (1.25, 2.1, 79), (1.25, 2.1, 84)];
        Play(buf, Brass, chords, 0.14, 0.3, (0.01, 0.12, 0.7, 0.13));
        return ToPcm(buf, SfxPeak);
    }

    public static short[] CoinToss()
    {
        var buf = Buffer(0.5);
        // Ratios of a struck free bar: they clash with a harmonic series, which reads as metal.
        ReadOnlySpan<(double Ratio, double Amp, double Decay)> partials = [(1, 0.6, 0.12), (2.76, 0.3, 0.06), (5.40, 0.15, 0.03)];
        foreach (var (ratio, amp, decay) in partials)
        {
            // The highest partial lies at 1600 * 5.40 = 8640 Hz, under the 11025 Hz this sample
            // rate can carry; one above that would fold back as a false pitch. Sustain 0 lets each
            // partial die away by its own decay.
            MixTone(buf, Sine, 0, 0.42, 1600 * ratio, 1600 * ratio, amp, (0.002, decay, 0, 0.07));
        }
        MixNoise(buf, 0, 0.004, 0.2, (0.001, 0.003, 0, 0.004), brightness: 0.9, seed: 0x2545F491);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] GameEndWin() => Jingle([(0, 1, 72), (1, 1, 76), (2, 1, 79), (3, 1, 84)], [48, 60, 64, 67], 0.15);

    public static short[] GameEndLose() => Jingle([(0, 1, 67), (1, 1, 65), (2, 1, 63), (3, 1, 60)], [36, 48, 51, 55], 0.22);

    public static short[] MatchFoundReady()
    {
        var buf = Buffer(0.7);
        Note[] horn = [(0, 1, 74), (0, 1, 62), (1.15, 1.3, 79), (1.15, 1.3, 67)];
        Play(buf, Brass, horn, 0.26, 0.35, (0.015, 0.08, 0.8, 0.04));
        return ToPcm(buf, SfxPeak);
    }

    public static short[] PrepareYourself()
    {
        var buf = Buffer(1.0);
        // The attack takes 0.7 s of the 0.78 s gate, so the sound grows almost to the end, and the
        // 0.22 s release then fills the buffer to exactly 1 s.
        Env swell = (0.7, 0, 1, 0.22);
        MixTone(buf, Saw, 0, 0.78, 55, 110, 0.35, swell);
        MixTone(buf, Sine, 0, 0.78, 110, 220, 0.5, swell);
        MixNoise(buf, 0, 0.78, 0.3, swell, brightness: 0.04, seed: 0x68E31DA4);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] TileSwap() => Blip(0.09, 520, 880, Triangle, click: 0.1);

    public static short[] TileClear() => Blip(0.12, 1200, 700, Bell, click: 0.3);

    public static short[] BombClear()
    {
        var buf = Buffer(0.5);
        MixTone(buf, Sine, 0, 0.2, 90, 38, 0.7, (0.002, 0.12, 0.2, 0.28));
        MixNoise(buf, 0, 0.12, 0.8, (0.001, 0.08, 0.2, 0.3), brightness: 0.25, seed: 0xB5297A4D);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] LightningHop()
    {
        var buf = Buffer(0.15);
        MixTone(buf, Saw, 0, 0.06, 2400, 900, 0.3, (0.001, 0.03, 0.2, 0.08));
        MixNoise(buf, 0, 0.05, 0.5, (0.001, 0.02, 0.3, 0.08), brightness: 0.95, seed: 0x1B873593);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] LightningEnd()
    {
        var buf = Buffer(0.9);
        MixNoise(buf, 0, 0.08, 0.9, (0.001, 0.05, 0.3, 0.7), brightness: 0.6, seed: 0xCC9E2D51);
        MixNoise(buf, 0.05, 0.3, 0.6, (0.05, 0.2, 0.3, 0.5), brightness: 0.05, seed: 0x85EBCA6B);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] SkillReady() => Chime(0.35, [(0, 2, 84), (1, 3, 91)], 0.06);

    public static short[] HealSkill() => Chime(0.6, [(0, 3, 72), (1, 3, 76), (2, 4, 79)], 0.1);

    public static short[] RiposteSkill() => Blip(0.25, 1800, 600, Saw, click: 0.5);

    public static short[] BarrierSkill() => Chime(0.5, [(0, 6, 60), (0, 6, 67)], 0.08);

    public static short[] TrapSkill() => Blip(0.2, 300, 120, Square, click: 0.6);

    public static short[] SmokeSkill()
    {
        var buf = Buffer(0.8);
        MixNoise(buf, 0, 0.5, 0.7, (0.15, 0.2, 0.5, 0.3), brightness: 0.08, seed: 0x27D4EB2F);
        return ToPcm(buf, SfxPeak);
    }

    public static short[] SilenceSkill() => Blip(0.4, 900, 200, Sine, click: 0);

    public static short[] DisruptSkill() => Blip(0.3, 150, 600, Brass, click: 0.3);

    public static short[] ColorChangeSkill() => Chime(0.4, [(0, 1, 79), (1, 1, 83), (2, 1, 86), (3, 2, 91)], 0.05);

    public static short[] Disco() => Chime(1.6, [(0, 2, 72), (2, 2, 76), (4, 2, 79), (6, 2, 84), (8, 2, 79), (10, 2, 76), (12, 4, 72)], 0.1);

    /// <summary>The combo counter's chime for a combo step 1 to 8: each step a note higher.</summary>
    public static short[] ComboStep(int step) =>
        Chime(0.3, [(0, 2, 72 + 2 * Math.Clamp(step - 1, 0, 7)), (1, 2, 79 + 2 * Math.Clamp(step - 1, 0, 7))], 0.05);

    public static short[] MenuBgm()
    {
        // 120 bpm: 16 beats fill the loop exactly, and every tail wraps into the start.
        const double beat = 0.5;
        var buf = Buffer(16 * beat);
        Note[] melody =
        [
            (0, 1, 69), (1, 0.5, 72), (1.5, 0.5, 76), (2, 1, 74), (3, 1, 72),
            (4, 0.5, 69), (4.5, 0.5, 72), (5, 1, 77), (6, 1, 76), (7, 1, 72),
            (8, 1, 67), (9, 0.5, 72), (9.5, 0.5, 76), (10, 1.5, 79), (11.5, 0.5, 76),
            (12, 1, 77), (13, 1, 76), (14, 0.5, 74), (14.5, 0.5, 71), (15, 1, 68),
        ];
        Play(buf, Lead, melody, beat, 0.28, (0.01, 0.25, 0.6, 0.12), wrap: true);

        // One root per four beats. Odd beats jump an octave, so the first four notes are 45, 57,
        // 45, 57. The chords given to Pad below follow the same harmony; change both together.
        ReadOnlySpan<int> roots = [45, 41, 48, 40];
        var bass = new Note[16];
        for (var i = 0; i < bass.Length; i++)
        {
            bass[i] = (i, 0.8, roots[i / 4] + (i % 2 == 1 ? 12 : 0));
        }
        Play(buf, Triangle, bass, beat, 0.4, (0.008, 0.2, 0.5, 0.08), wrap: true);

        Pad(buf, [[57, 60, 64], [53, 57, 60], [55, 60, 64], [52, 56, 59]], 4 * beat, 0.07);
        // The loop flag skips the edge fade, which would leave a dip at the seam.
        return ToPcm(buf, MusicPeak, loop: true);
    }

    public static short[] MenuLoadingBgm()
    {
        var buf = Buffer(4);
        Pad(buf, [[57, 60, 64, 71], [53, 57, 60, 64]], 2, 0.1);
        return ToPcm(buf, MusicPeak, loop: true);
    }

    private static short[] Blip(double length, double f0, double f1, Func<double, double> wave, double click)
    {
        var buf = Buffer(length);
        // Release and gate split the length 60 to 40, so the tone fills the buffer: 0.2 s gives a
        // gate of 0.08, a release of 0.12 and a decay of 0.06.
        var release = length * 0.6;
        MixTone(buf, wave, 0, length - release, f0, f1, 0.6, (0.003, length * 0.3, 0.3, release));
        if (click > 0)
        {
            MixNoise(buf, 0, 0.004, click, (0.001, 0.003, 0, 0.004), brightness: 0.8, seed: 0x1234567);
        }
        return ToPcm(buf, SfxPeak);
    }

    private static short[] Chime(double length, Note[] notes, double beat, double peak = SfxPeak)
    {
        var buf = Buffer(length);
        // MixTone cuts notes that outlast the buffer. HealSkill's last note is held to 0.6 s, the
        // clip's very end, so ToPcm's edge fade closes it instead of the release.
        Play(buf, Bell, notes, beat, 0.4, (0.003, 0.09, 0.2, 0.08));
        return ToPcm(buf, peak);
    }

    private static short[] Jingle(Note[] melody, int[] chord, double beat)
    {
        const double length = 1.5;
        const double release = 0.35;
        var buf = Buffer(length);
        // The last melody note ignores its own Len: it starts with the chord, and both are held to
        // 1.15 s and released by 1.5. The win jingle gets a start of 3 * 0.15 = 0.45 and a gate of
        // 0.7. An empty melody throws here.
        var last = melody[^1].At * beat;
        Play(buf, Lead, melody[..^1], beat, 0.35, (0.008, 0.1, 0.6, 0.06));
        MixTone(buf, Lead, last, length - release - last, Hz(melody[^1].Midi), Hz(melody[^1].Midi), 0.35, (0.008, 0.3, 0.5, release));
        foreach (var midi in chord)
        {
            MixTone(buf, Brass, last, length - release - last, Hz(midi), Hz(midi), 0.15, (0.02, 0.3, 0.6, release));
        }
        return ToPcm(buf, SfxPeak);
    }

    // Each chord fills one slot; two slightly detuned voices per note give the pad its slow shimmer.
    private static void Pad(float[] buf, int[][] chords, double slot, double amp)
    {
        // Gate 0.8 plus release 0.4 makes a chord last 1.2 slots, so it fades out over the next
        // one's attack. The last chord's tail wraps under the first, which closes the loop.
        Env env = (slot * 0.3, 0, 1, slot * 0.4);
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var midi in chords[c])
            {
                var at = c * slot;
                var gate = slot * 0.8;
                MixTone(buf, Sine, at, gate, Hz(midi) * 0.997, Hz(midi) * 0.997, amp, env, wrap: true);
                MixTone(buf, Triangle, at, gate, Hz(midi) * 1.003, Hz(midi) * 1.003, amp * 0.6, env, wrap: true);
            }
        }
    }

    private static void Play(float[] buf, Func<double, double> wave, ReadOnlySpan<Note> notes, double beat, double amp, Env env, double ratio = 1, bool wrap = false)
    {
        foreach (var (at, len, midi) in notes)
        {
            var f = Hz(midi) * ratio;
            MixTone(buf, wave, at * beat, len * beat, f, f, amp, env, wrap);
        }
    }

    // Adds one note that glides exponentially from f0 to f1 over its whole life (gate plus release).
    // With wrap whatever runs past the end lands at the start, so a loop's tails ring into its head.
    private static void MixTone(float[] buf, Func<double, double> wave, double at, double gate, double f0, double f1, double amp, Env env, bool wrap = false)
    {
        var life = gate + env.R;
        var start = (int)Math.Round(at * SampleRate);
        var count = (int)(life * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            // In MenuBgm the last pad chord starts at 6 s and lives 2.4 s, so its final 0.4 s land
            // at the start of the 8 s buffer.
            var j = wrap ? (start + i) % buf.Length : start + i;
            if (j >= buf.Length)
            {
                break;
            }
            var t = (double)i / SampleRate;
            buf[j] += (float)(amp * Envelope(t, gate, env) * wave(phase));
            // Phase is summed sample by sample, not computed as frequency times t, which keeps the
            // wave unbroken while the pitch glides. Halfway from 55 to 110 Hz it stands at about
            // 77.8. Both frequencies must be above zero.
            phase += f0 * Math.Pow(f1 / f0, t / life) / SampleRate;
            // Keeps the phase within one cycle, the range Square, Triangle and Saw need to give
            // correct values.
            phase -= Math.Floor(phase);
        }
    }

    // Xorshift noise through a one-pole low-pass; brightness near 1 is hiss, near 0 a rumble.
    private static void MixNoise(float[] buf, double at, double gate, double amp, Env env, double brightness, uint seed)
    {
        var start = (int)Math.Round(at * SampleRate);
        // Noise has no wrap and is cut at the buffer's end; a start past the end gives a negative
        // count and adds nothing.
        var count = Math.Min((int)((gate + env.R) * SampleRate), buf.Length - start);
        // The seed must not be zero: xorshift would stay at zero and give a constant offset
        // instead of noise.
        var state = seed;
        var low = 0.0;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Maps the state to -1..1 and moves low towards it by the brightness share. Low
            // brightness also makes the noise quieter, so judge amp together with it.
            low += brightness * (state / (double)uint.MaxValue * 2 - 1 - low);
            buf[start + i] += (float)(amp * Envelope((double)i / SampleRate, gate, env) * low);
        }
    }

    // Attack ramps up, decay falls exponentially toward the sustain level while the gate is held,
    // and release runs linearly from wherever the note was down to silence.
    private static double Envelope(double t, double gate, Env e) =>
        t < gate ? Held(t, e) : Held(gate, e) * Math.Max(0, 1 - (t - gate) / e.R);

    /// <summary>
    /// An attack of 0 skips the ramp and its division. A decay of 0 holds full level and ignores S;
    /// otherwise D is a time constant, after which about 37 percent of the drop to S remains.
    /// </summary>
    private static double Held(double t, Env e) =>
        t < e.A ? t / e.A
        : e.D > 0 ? e.S + (1 - e.S) * Math.Exp(-(t - e.A) / e.D)
        : 1;

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 57 gives 220. Integer division would collapse
    /// the notes between octaves.
    /// </summary>
    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    private static double Sine(double p) => Math.Sin(2 * Math.PI * p);

    private static double Square(double p) => p < 0.5 ? 1 : -1;

    private static double Triangle(double p) => p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4;

    private static double Saw(double p) => p < 0.5 ? 2 * p : 2 * p - 2;

    private static double Bright(double p) => 0.6 * Sine(p) + 0.4 * Square(p);

    /// <summary>
    /// The doubled phase runs past 1, which only Sine accepts, because it repeats.
    /// </summary>
    private static double Bell(double p) => 0.8 * Sine(p) + 0.2 * Sine(2 * p);

    private static double Lead(double p) => 0.75 * Triangle(p) + 0.25 * Square(p);

    private static double Brass(double p) => 0.6 * Saw(p) + 0.4 * Square(p);

    // Scales to the given peak, then rounds with clamping; one-shots also get a tiny edge fade
    // so their first and last samples sit at zero whatever the voices did.
    private static short[] ToPcm(float[] buf, double peak, bool loop = false)
    {
        // The tiny floor keeps a silent buffer from being divided by zero; it comes out as zeros.
        var max = 1e-9;
        foreach (var s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        var fade = loop ? 0 : Math.Min(buf.Length / 2, (int)(EdgeFade * SampleRate));
        var pcm = new short[buf.Length];
        for (var i = 0; i < buf.Length; i++)
        {
            // Distance to the nearer end: 0 gives a gain of 0, and 22 of 44 gives 0.5. With a fade
            // of 0 the division is never reached.
            var edge = Math.Min(i, buf.Length - 1 - i);
            var gain = edge < fade ? (double)edge / fade : 1;
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] / max * peak * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        }
        return pcm;
    }
}
