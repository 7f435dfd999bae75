using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// A picture on a flat card turned in three dimensions about its centre, which the host draws in perspective.
/// <see cref="Rotation"/> is the card's own turn; <see cref="View"/> is how the viewing camera is tilted towards it,
/// applied after it. Axes are those of the screen: x right, y up, z towards the viewer. Pointer hits use the flat
/// rectangle.
/// </summary>
public sealed class TurnedImage : Graphic
{
    public PixelImage? Sprite { get; set; }

    /// <summary>Drawn when the card shows its back; the face is drawn mirrored when there is none.</summary>
    public PixelImage? Back { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Quaternion View { get; set; } = Quaternion.Identity;

    /// <summary>How far the eye is from the card, in card heights: nearer looks steeper.</summary>
    public float EyeDistance { get; set; } = 2.5f;

    /// <summary>The card's turn as seen: the camera's tilt applied after the card's own.</summary>
    public Quaternion Seen => Quaternion.Normalize(View * Rotation);

    /// <summary>True when the card's face points away from the viewer.</summary>
    public bool ShowsBack => Vector3.Transform(Vector3.UnitZ, Seen).Z < 0;
}
