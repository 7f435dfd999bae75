namespace Tarnhollow.Engine;

/// <summary>The world's sound: its channels on one device, and the global pause.</summary>
public sealed class AudioSystem
{
    readonly List<AudioChannel> channels = [];
    bool paused;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Pauses every channel except those that ignore the global pause.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var c in channels) c.ApplyPause();
        }
    }

    public AudioChannel CreateChannel(string name)
    {
        var channel = new AudioChannel(this, name);
        channels.Add(channel);
        return channel;
    }
}
