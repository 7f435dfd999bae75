namespace Tarnhollow.Testing;

/// <summary>
/// Links without delay: a raised event reaches the plugin as it is raised and the plugin's answers are posted to the
/// members at once (each hears them on its next frame). The plugin ticks only when the test calls <see cref="Tick"/>.
/// </summary>
public sealed class InstantLinks : IRoomLinks
{
    readonly List<Func<bool>> ticks = [];

    public void Up(int member, Action arrive) => arrive();

    public void Down(int member, Action arrive) => arrive();

    public void Every(double seconds, Func<bool> tick) => ticks.Add(tick);

    /// <summary>One tick of every hosted plugin still running.</summary>
    public void Tick() => ticks.RemoveAll(tick => !tick());
}
