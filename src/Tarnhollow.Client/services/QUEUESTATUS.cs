/*
 * Names a queued request's stages; QueuedRequest.IsDone accepts FINISHED or the abandoned flag, so
 * FAILED alone keeps a routine waiting.
 */
namespace Tarnhollow.Client.Services;

public enum QUEUESTATUS
{
    WAITING = 0,
    PROCESSING = 1,
    FINISHED = 2,
    FAILED = 3,
}
