namespace Tarnhollow.Server.Match;

/// <summary>One event the plugin sends to one side: a code of 50 and up with its payload.</summary>
public readonly record struct Outgoing(int To, byte Code, object[]? Data);
