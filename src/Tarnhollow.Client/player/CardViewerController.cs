using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// Shows one hero card large and lets the pointer turn it in three dimensions once it has been held for holdTime.
public sealed class CardViewerController : Component
{
    const float Degrees = MathF.PI / 180f;

    // The card rests lying back a quarter turn; the viewer's camera looks down on it, so it faces the player.
    public static readonly Quaternion RestingRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90 * Degrees);
    public static readonly Quaternion CameraTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90 * Degrees);

    public static CardViewerController? instance => Singleton<CardViewerController>.instance;

    public GameObject? cardViewCanvas;
    public TurnedImage? cardFace;
    public Text? cardTitle;
    public int angle = 90;
    public Vector2 posLastFrame;
    public float acumTime;
    public float holdTime = 0.1f;

    public bool IsShown => cardViewCanvas is { ActiveSelf: true };

    protected override void Awake() => Singleton<CardViewerController>.Claim(this, keepAcrossScenes: false);

    public void ShowCard(S_Hero hero)
    {
        if (cardFace != null)
        {
            cardFace.Sprite = hero.soHeroRef?.heroPortrait is { } portrait ? CollectionArt.CardFace(portrait) : null;
            cardFace.Rotation = RestingRotation;
        }
        if (cardTitle != null) cardTitle.Value = hero.soHeroRef?.heroName ?? "";
        cardViewCanvas?.SetActive(true);
        World.Log.Info($"Card of {hero.soHeroRef?.heroName} shown large");
    }

    public void CloseViewer()
    {
        if (cardFace != null) cardFace.Rotation = RestingRotation;
        cardViewCanvas?.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsShown || cardFace == null) return;
        var pointer = World.Pointer;

        // 4.
        if (!pointer.IsHeld)
        {
            acumTime = 0;
            return;
        }

        // 1.
        acumTime += World.Clock.UnscaledDeltaTime;

        // 2.
        if (acumTime < holdTime)
        {
            posLastFrame = pointer.Position;
            return;
        }

        // 3. The pointer's y runs down the screen; the turn's axes have y up.
        var movement = pointer.Position - posLastFrame;
        posLastFrame = pointer.Position;
        if (movement == Vector2.Zero) return;
        var upward = new Vector3(movement.X, -movement.Y, 0);
        var axis = Vector3.Normalize(Vector3.Transform(upward, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Degrees)));
        var turn = Quaternion.CreateFromAxisAngle(axis, upward.Length() * 0.1f * Degrees);
        // The axis is the viewer's: the turn goes on top of the card as it is seen through the camera's tilt.
        var view = cardFace.View;
        cardFace.Rotation = Quaternion.Normalize(Quaternion.Inverse(view) * turn * view * cardFace.Rotation);
    }
}
