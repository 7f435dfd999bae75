namespace Tarnhollow.Server.Backend.Matches;

// A closed room's log as the database keeps it: the JSON of the room log, and the two players' accounts (null for a guest).
public sealed record StoredMatchLog(string Match, string Room, long? FirstAccount, long? SecondAccount, bool Cut, byte[] Json);
