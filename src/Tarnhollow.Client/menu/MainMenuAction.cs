namespace Tarnhollow.Client.Menu;

/// <summary>The modes the menu's buttons start.</summary>
public enum MainMenuAction
{
    QUICKPLAY = 0,
    STANDARD = 1,
    DEATHMATCH = 2,
    PRACTICE = 3,
}
