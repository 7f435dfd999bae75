namespace Tarnhollow.Engine;

/// <summary>One room of the lobby's listing, with only its lobby-visible properties.</summary>
public sealed record RoomListing(string Name, IReadOnlyDictionary<string, string> Properties, int Players, int MaxPlayers);
