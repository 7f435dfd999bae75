using System.Net.WebSockets;

namespace Tarnhollow.Protocol.Transport;

/// <summary>How a socket ended: who ended it, the close status the other side gave (if any) and a description.</summary>
public readonly record struct PeerClosed(PeerCloseKind Kind, WebSocketCloseStatus? Status, string Description);
