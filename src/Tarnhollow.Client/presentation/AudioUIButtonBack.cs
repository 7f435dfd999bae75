using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>Plays the menu's back sound when the button on its object is pressed.</summary>
public sealed class AudioUIButtonBack : Component
{
    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(OnClickAudio);

    public void OnClickAudio() => AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuBack, AudioCategory.SFXUI);
}
