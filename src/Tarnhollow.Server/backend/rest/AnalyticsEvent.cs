namespace Tarnhollow.Server.Backend.Rest;

// One reported event; its parameters as a JSON array of {"name", "value"} objects (value text or integer).
public sealed record AnalyticsEvent(string Name, string Screen, string ClientTime, string Parameters);
