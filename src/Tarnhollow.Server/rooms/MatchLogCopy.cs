namespace Tarnhollow.Server.Rooms;

/// <summary>A room's log as it stands: its JSON, the two players' accounts (null for a guest or an empty seat), and whether the match is over.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchLogCopy([property: Id(0)] byte[] Json, [property: Id(1)] long?[] Accounts, [property: Id(2)] bool Over);
