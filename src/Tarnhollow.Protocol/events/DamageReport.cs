namespace Tarnhollow.Protocol.Events;

/// <summary>
/// Event 33: a hit, a riposte or a poison tick, with the slot it names and the damage, and which team it struck:
/// <see cref="EnemyTeam"/> (the sender's opponent's) or <see cref="OwnTeam"/>. A report of two elements names no team
/// (<see cref="Unstated"/>), as clients before the team element sent it.
/// </summary>
public readonly record struct DamageReport(int Slot, int Damage, int Team = DamageReport.Unstated)
{
    public const int Unstated = -1;
    public const int EnemyTeam = 0;
    public const int OwnTeam = 1;

    public object[] ToPayload() => Team == Unstated ? [Slot, Damage] : [Slot, Damage, Team];

    public static Decoded<DamageReport> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2, 3);
        var slot = r.Slot(0, "slot");
        var damage = r.Int(1, "damage");
        var team = r.Count == 3 ? r.Int(2, EnemyTeam, OwnTeam, "team") : Unstated;
        return r.Result(new DamageReport(slot, damage, team));
    }
}
