namespace Tarnhollow.Client.Services;

/// <summary>The Facebook client's current token and the permissions granted with it.</summary>
public sealed record FacebookAccessToken(string TokenString, IReadOnlyList<string> Permissions);
