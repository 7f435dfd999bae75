using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>
/// A frame of four bars around the control the keyboard is on, drawn on a canvas of its own above the screen's
/// panels; it follows the control as it moves and hides when there is none.
/// </summary>
public sealed class FocusFrame : Component
{
    public const float Margin = 6f;
    public const float Thickness = 5f;

    readonly Image[] bars = new Image[4];

    /// <summary>The control framed, or null.</summary>
    public GameObject? target;

    /// <summary>The frame's colour; a picked control is framed in another.</summary>
    public Colour colour = Colour.White;

    public static FocusFrame Create(World world, string name, int sortingOrder, Colour colour)
    {
        var canvas = UiKit.Canvas(world, name, sortingOrder);
        var frame = canvas.AddComponent<FocusFrame>();
        frame.colour = colour;
        for (var i = 0; i < frame.bars.Length; i++)
        {
            var bar = UiKit.Panel(canvas, "Bar" + i, Vector2.Zero, Vector2.Zero, colour);
            bar.RaycastTarget = false;
            frame.bars[i] = bar;
        }
        frame.Place();
        return frame;
    }

    protected override void LateUpdate() => Place();

    void Place()
    {
        var shown = target is { IsDestroyed: false, ActiveInHierarchy: true };
        foreach (var bar in bars) bar.GameObject.SetActive(shown);
        if (!shown) return;
        var centre = KeyTargets.Centre(target!);
        var half = target!.Size * 0.5f * new Vector2(MathF.Abs(target.LossyScale.X), MathF.Abs(target.LossyScale.Y)) + new Vector2(Margin);
        Bar(0, centre + new Vector2(0, -half.Y), new Vector2(2 * half.X + Thickness, Thickness));
        Bar(1, centre + new Vector2(0, half.Y), new Vector2(2 * half.X + Thickness, Thickness));
        Bar(2, centre + new Vector2(-half.X, 0), new Vector2(Thickness, 2 * half.Y + Thickness));
        Bar(3, centre + new Vector2(half.X, 0), new Vector2(Thickness, 2 * half.Y + Thickness));
    }

    void Bar(int i, Vector2 at, Vector2 size)
    {
        var bar = bars[i];
        bar.GameObject.LocalPosition = new Vector3(at, 0);
        bar.GameObject.Size = size;
        bar.Colour = colour;
    }
}
