using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Server.Match;

/// <summary>
/// The two clients' digests waiting for their pair, and the health changes each side reported after its last
/// hand-over digest: once a hand-over's digests agree, those changes are what the agreed health does not yet hold.
/// </summary>
public sealed class DigestLedger
{
    // A side more turns behind than this has stopped sending digests (an older client): its partner's are dropped.
    const int TurnsKept = 8;

    readonly Dictionary<(int Turn, int Moment), TurnDigest>[] waiting = [new(), new()];
    readonly int[] lastHandOver = new int[Side.Count];
    readonly List<HealthChange> changes = [];
    readonly HashSet<(int Turn, int Moment)> paired = [];

    /// <summary>A change of one commander's health as a side reported it, after that side's digest of <paramref name="After"/>.</summary>
    public readonly record struct HealthChange(int Team, int Slot, int Damage, int Heal, int After);

    /// <summary>
    /// Takes a side's digest. <paramref name="theirs"/> is the other side's digest of the same moment when it has
    /// come (the pair is then done with), null while it has not. A second digest of one moment from the same side,
    /// or one of a moment already paired, is refused.
    /// </summary>
    public string? Take(int side, TurnDigest digest, out TurnDigest? theirs)
    {
        theirs = null;
        var key = (digest.Turn, digest.Moment);
        if (waiting[side].ContainsKey(key) || paired.Contains(key)) return "a second digest of that moment";
        if (digest.Moment == TurnDigest.HandOver) lastHandOver[side] = Math.Max(lastHandOver[side], digest.Turn);
        if (waiting[Side.Other(side)].Remove(key, out var other))
        {
            theirs = other;
            paired.Add(key);
            return null;
        }
        waiting[side][key] = digest;
        // Removing while enumerating a dictionary is allowed.
        foreach (var old in waiting[side].Keys)
            if (old.Turn < digest.Turn - TurnsKept) waiting[side].Remove(old);
        return null;
    }

    /// <summary>Notes a change reported by <paramref name="side"/>: damage or a heal on a team's slot.</summary>
    public void Reported(int side, int team, int slot, int damage, int heal) =>
        changes.Add(new HealthChange(team, slot, damage, heal, lastHandOver[side]));

    /// <summary>
    /// The changes reported after the digests of hand-over <paramref name="turn"/>, which its agreed health does not
    /// hold; the earlier ones are forgotten.
    /// </summary>
    public List<HealthChange> Since(int turn)
    {
        changes.RemoveAll(c => c.After < turn);
        return changes;
    }
}
