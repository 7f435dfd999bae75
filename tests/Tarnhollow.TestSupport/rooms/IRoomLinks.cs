namespace Tarnhollow.Testing;

/// <summary>
/// The links between a hosted plugin and its room's members, and the plugin's clock: when a frame sent now reaches
/// the far end, and when the plugin's tick comes round.
/// </summary>
public interface IRoomLinks
{
    /// <summary>Runs <paramref name="arrive"/> when a frame the member sends now reaches the plugin.</summary>
    void Up(int member, Action arrive);

    /// <summary>Runs <paramref name="arrive"/> when a frame the plugin sends now reaches the member.</summary>
    void Down(int member, Action arrive);

    /// <summary>Runs <paramref name="tick"/> every <paramref name="seconds"/> until it answers false.</summary>
    void Every(double seconds, Func<bool> tick);
}
