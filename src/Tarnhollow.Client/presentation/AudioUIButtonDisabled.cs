using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>Plays the menu's error sound on a click on its button while the button is disabled.</summary>
public sealed class AudioUIButtonDisabled : Component, IPointerClickHandler
{
    public Button? button;

    protected override void Awake() => button ??= GameObject.GetComponent<Button>();

    // Mode buttons open and close with the connection: an open one says nothing here.
    public void OnPointerClick(PointerEvent pointerEventData)
    {
        if (button is { Interactable: true }) return;
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuError, AudioCategory.SFXUI);
    }
}
