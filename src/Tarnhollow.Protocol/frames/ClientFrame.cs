namespace Tarnhollow.Protocol.Frames;

/// <summary>A frame a client sends to the room service.</summary>
public abstract record ClientFrame : Frame;
