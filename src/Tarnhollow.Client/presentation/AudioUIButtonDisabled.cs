using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>Plays the menu's error sound on every click on its object — meant for buttons that are disabled.</summary>
public sealed class AudioUIButtonDisabled : Component, IPointerClickHandler
{
    public Button? button;

    protected override void Awake() => button ??= GameObject.GetComponent<Button>();

    public void OnPointerClick(PointerEvent pointerEventData) =>
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuError, AudioCategory.SFXUI);
}
