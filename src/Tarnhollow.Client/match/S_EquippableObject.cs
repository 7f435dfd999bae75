using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>A hero card of the selection screen: pressing it shows the hero in the preview.</summary>
public sealed class S_EquippableObject : Component, IPointerDownHandler
{
    public PlayerCommander commanderObject = new();

    /// <summary>The hero pictures, by hero ID - 1.</summary>
    public PixelImage?[] characterSprite = [];

    public Image? characterPotrait;
    public Image? portraitFrame;

    /// <summary>The hero's name on the card.</summary>
    public Text? heroName;
    public bool draftMode;

    public void OnPointerDown(PointerEvent e)
    {
        if (!draftMode || PVPManager.instance is not { draftInteract: true } pvp) return;
        pvp.selectedHeroObject = this;
        pvp.FadePreview(pvp.SetCommanderPreview);
        pvp.thisAudioManager?.PlaySoundOneShot(AudioClipSetUIEnum.menuEnter, AudioCategory.SFXUI);
    }
}
