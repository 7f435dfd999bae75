namespace Tarnhollow.Client.Services;

// The result envelope of every JSON answer; code 0 is success.
public sealed record WWWResult
{
    public int resultCode;
    public string? message;
}
