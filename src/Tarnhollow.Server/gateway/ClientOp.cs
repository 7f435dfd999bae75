/*
 * Names the client requests that FrameReader.Read selects by op string.
 */
namespace Tarnhollow.Server.Gateway;

public enum ClientOp
{
    Hello,
    Lobby,
    JoinRandom,
    Create,
    Raise,
    Leave,
    Ping,
}
