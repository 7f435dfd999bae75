/*
 * Each drag event passes through OnDrag, which does nothing unless the match controller accepts
 * draft input and has a ghost canvas; the first that passes builds the ghost, later ones move it.
 * OnEndDrag destroys it, and the controller's selected hero stays set.
 */
using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>Drags a hero card: a ghost of its picture follows the pointer until it is let go.</summary>
public sealed class S_DragDropHandler : Component, IDragHandler, IEndDragHandler
{
    public const float GhostSize = 250f;

    public S_EquippableObject? hero;
    public Image? portraitFrame;
    public Image? portraitMask;
    public GameObject? ghostGO;

    public void OnDrag(PointerEvent e)
    {
        if (PVPManager.instance is not { draftInteract: true } pvp) return;
        var canvas = pvp.ghostCanvas;
        if (canvas == null) return;
        ghostGO ??= MakeGhost(canvas);

        ghostGO.LocalPosition = new Vector3(e.Position, 0);
        // Last among its siblings is drawn in front.
        ghostGO.SetParent(null);
        ghostGO.SetParent(canvas);
        // Set on each accepted drag event, since pressing a card selects its hero only in draft
        // mode.
        pvp.selectedHeroObject = hero;
    }

    /// <summary>
    /// Does not check draftInteract, so a ghost is removed even if input was locked during the
    /// drag.
    /// </summary>
    public void OnEndDrag(PointerEvent e)
    {
        PVPManager.instance?.thisAudioManager?.PlaySoundOneShot(AudioClipSetUIEnum.menuBack, AudioCategory.SFXUI);
        if (ghostGO != null) World.Destroy(ghostGO);
        // Cleared so that the next drag builds a new ghost.
        ghostGO = null;
    }

    GameObject MakeGhost(GameObject canvas)
    {
        var ghost = World.Create("Ghost", canvas);
        ghost.Size = new Vector2(GhostSize);
        var frame = ghost.AddComponent<Image>();
        frame.Shape = portraitFrame?.Shape ?? Shape.RoundedRectangle;
        frame.Colour = portraitFrame?.Colour ?? Colour.White;
        // Keeps the ghost from catching the pointer in place of the slot under it.
        frame.RaycastTarget = false;
        var picture = World.Create("Picture", ghost);
        // 250 * 0.88 = 220, smaller than the frame so its edge stays visible.
        picture.Size = new Vector2(GhostSize * 0.88f);
        var mask = picture.AddComponent<Image>();
        mask.Sprite = portraitMask?.Sprite;
        mask.Shape = portraitMask?.Shape ?? Shape.Rectangle;
        mask.RaycastTarget = false;
        return ghost;
    }
}
