namespace Tarnhollow.Protocol.Frames;

/// <summary>A frame the room service sends to a client.</summary>
public abstract record ServerFrame : Frame;
