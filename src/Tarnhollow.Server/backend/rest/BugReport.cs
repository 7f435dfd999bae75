namespace Tarnhollow.Server.Backend.Rest;

// The match is the one the reporter was playing or had just played, with its log as the server kept it.
public sealed record BugReport(int Category, string Title, string Description, string DeviceModel, string Uuid, byte[] Image, int Width, int Height,
    string? Match = null, byte[]? MatchLog = null);
