using System.Text.Json.Serialization;

namespace Tarnhollow.Cluster;

/// <summary>One side's view of one match: when it searched, joined, started and ended, and how.</summary>
sealed class MatchSeen
{
    public int Pair { get; set; }
    public int Round { get; set; }
    public string Gateway { get; set; } = "";
    /// <summary>The room's match id, as the gateway named it on joining: both sides of a match share it.</summary>
    public string? Room { get; set; }
    public double SearchedAt { get; set; }
    public double? JoinedAt { get; set; }
    public double? StartedAt { get; set; }
    public double? ResultAt { get; set; }
    /// <summary>0 lost, 1 won, 2 the opponent left.</summary>
    public int? Result { get; set; }
    public double? LostAt { get; set; }
    public string? LostHow { get; set; }
    public string? Failure { get; set; }
    /// <summary>Waited alone in its room until it gave up and searched again.</summary>
    public bool Stranded { get; set; }
    public bool Opened { get; set; }
    public long[] Sent { get; set; } = [];
    public long[] Received { get; set; } = [];
}

/// <summary>An account's results as its side saw them acknowledged, and as the shared database holds them.</summary>
sealed record AccountSeen(string User, int Wins, int Losses, int[]? Recorded);

sealed record PlayReport(string Role, double StartedAt, double EndedAt, MatchSeen[] Matches, AccountSeen[] Accounts);

[JsonSerializable(typeof(PlayReport))]
sealed partial class ReportJson : JsonSerializerContext;
