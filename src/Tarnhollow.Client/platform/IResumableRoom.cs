namespace Tarnhollow.Client.Platform;

/// <summary>A room service whose seat can be taken back after its socket dropped: where it is, and the seat's match and token.</summary>
public interface IResumableRoom
{
    Uri Address { get; }
    string? LastMatch { get; }
    string? ResumeToken { get; }
}
