namespace Tarnhollow.Client.Services;

// The payload of a social registration answer.
public sealed record D_RegistrationResult
{
    public int player_id;
}
