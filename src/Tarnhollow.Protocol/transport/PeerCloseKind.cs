namespace Tarnhollow.Protocol.Transport;

/// <summary>Who ended a socket.</summary>
public enum PeerCloseKind
{
    /// <summary>This side closed it, or disposed of the peer.</summary>
    ClosedHere,

    /// <summary>The other side sent a close frame; it was answered.</summary>
    ClosedByRemote,

    /// <summary>The connection broke without a close handshake.</summary>
    Dropped,
}
