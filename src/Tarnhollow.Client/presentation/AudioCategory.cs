namespace Tarnhollow.Client.Presentation;

/// <summary>The four sound channels; any other value plays on the gameplay channel.</summary>
public enum AudioCategory
{
    SFXPriority = 0,
    SFXUI = 1,
    SFXGameplay = 2,
    BGM = 3,
}
