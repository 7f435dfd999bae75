using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>Plays the menu's enter sound when the button on its object is pressed.</summary>
public sealed class AudioUIButton : Component
{
    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(OnClickAudio);

    public void OnClickAudio() => AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuEnter, AudioCategory.SFXUI);
}
