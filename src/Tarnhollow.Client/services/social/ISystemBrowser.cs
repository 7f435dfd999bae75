namespace Tarnhollow.Client.Services;

/// <summary>Opens a web address for the player: the system browser in the game, the test itself in a test.</summary>
public interface ISystemBrowser
{
    void Open(Uri address);
}
