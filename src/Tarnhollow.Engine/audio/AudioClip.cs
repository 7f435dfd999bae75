namespace Tarnhollow.Engine;

/// <summary>A sound made in code: 16-bit mono samples at a sample rate.</summary>
public sealed class AudioClip(string name, int sampleRate, short[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public short[] Samples { get; } = samples;
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}
