using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>An orthographic view of the world centred on its object, mapped onto the design screen.</summary>
public sealed class Camera : Component
{
    /// <summary>The view a new camera starts with: 100 design pixels per world unit.</summary>
    public const float DefaultOrthographicSize = 6.4f;

    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize { get; set; } = DefaultOrthographicSize;

    public Colour BackgroundColour { get; set; } = Colour.FromHex(0x101820);

    public float PixelsPerUnit => DesignResolution.Height / 2f / OrthographicSize;

    public Vector2 WorldToScreen(Vector3 world)
    {
        var centre = GameObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(DesignResolution.Width / 2f + (world.X - centre.X) * ppu,
            DesignResolution.Height / 2f - (world.Y - centre.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var centre = GameObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(centre.X + (screen.X - DesignResolution.Width / 2f) / ppu,
            centre.Y - (screen.Y - DesignResolution.Height / 2f) / ppu, 0);
    }

    protected internal override void OnEnable() => World.RegisterCamera(this);
    protected internal override void OnDisable() => World.UnregisterCamera(this);
    protected internal override void OnDestroy() => World.UnregisterCamera(this);
}
