namespace Tarnhollow.Server.Referee;

/// <summary>
/// Referee:Enabled — each match is followed in the game's own simulation and a client's report counts only when it
/// says what the referee saw. On by default: without it a modified client can claim any hit or a win.
/// </summary>
public sealed class RefereeSettings
{
    public const string Section = "Referee";

    public bool Enabled { get; set; } = true;
}
