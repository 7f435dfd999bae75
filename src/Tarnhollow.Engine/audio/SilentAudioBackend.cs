namespace Tarnhollow.Engine;

/// <summary>
/// A sound device that plays nothing and keeps no history: the headless default. A voice counts as playing until
/// it is stopped (looping) or its clip's length has passed on the world's clock. Slots of ended voices are reused,
/// each under a new number, so a number kept from an ended voice never reaches the one that took its slot.
/// </summary>
public sealed class SilentAudioBackend(Func<double> realTime) : IAudioBackend
{
    const int SlotBits = 10;
    const int SlotMask = (1 << SlotBits) - 1;

    Slot[] slots = new Slot[64];
    int used;

    struct Slot
    {
        public int generation;
        public bool loop, stopped;
        public double endsAt;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var now = realTime();
        var index = 0;
        while (index < used && Playing(ref slots[index], now)) index++;
        if (index == used)
        {
            // Every slot plays: far more voices than a scene layers at once.
            if (used == SlotMask + 1) return -1;
            if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            used++;
        }
        ref var slot = ref slots[index];
        // Generations stay positive, so no number is -1.
        slot.generation = (slot.generation + 1) & (int.MaxValue >> SlotBits);
        slot.loop = loop;
        slot.stopped = false;
        slot.endsAt = now + clip.Length;
        return slot.generation << SlotBits | index;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } index) slots[index].stopped = true;
    }

    public void SetVolume(int voice, float volume) { }

    public void SetPaused(int voice, bool paused) { }

    public bool IsPlaying(int voice) => Find(voice) is { } index && Playing(ref slots[index], realTime());

    static bool Playing(ref Slot slot, double now) => !slot.stopped && (slot.loop || now < slot.endsAt);

    int? Find(int voice)
    {
        if (voice < 0) return null;
        var index = voice & SlotMask;
        return index < used && slots[index].generation == voice >> SlotBits ? index : null;
    }
}
