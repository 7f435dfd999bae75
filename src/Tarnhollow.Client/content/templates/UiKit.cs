using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>Short ways to build the common pieces of a screen in code. Positions are centres, relative to the parent.</summary>
public static class UiKit
{
    /// <summary>A full-screen canvas root at the top-left of the design screen.</summary>
    public static GameObject Canvas(World world, string name, int sortingOrder)
    {
        var root = world.Create(name);
        root.Size = new Vector2(DesignResolution.Width, DesignResolution.Height);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>An empty object that groups others.</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 centre, Vector2 size = default)
    {
        var o = parent.World.Create(name, parent);
        o.LocalPosition = new Vector3(centre, 0);
        o.Size = size;
        return o;
    }

    public static Image Panel(GameObject parent, string name, Vector2 centre, Vector2 size, Colour colour, Shape shape = Shape.Rectangle)
    {
        var image = Group(parent, name, centre, size).AddComponent<Image>();
        image.Colour = colour;
        image.Shape = shape;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 centre, Vector2 size, float fontSize, Colour colour,
        bool bold = false, TextAlign alignment = TextAlign.MiddleCenter)
    {
        var label = Group(parent, name, centre, size).AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Colour = colour;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a bold label as its child "Label".</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 centre, Vector2 size, Colour colour, Action? onClick = null)
    {
        var image = Panel(parent, name, centre, size, colour, Shape.RoundedRectangle);
        var button = image.GameObject.AddComponent<Button>();
        Label(image.GameObject, "Label", label, Vector2.Zero, size, MathF.Min(34f, size.Y * 0.45f), Palette.Parchment, bold: true).BestFit = true;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }
}
