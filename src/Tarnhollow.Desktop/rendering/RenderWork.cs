namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Running counts of the costly things drawing does besides drawing: pictures made and uploaded, textures created,
/// texts laid out. A long frame's log line says which of them happened in it.
/// </summary>
sealed class RenderWork
{
    /// <summary>Pictures written into a texture (new, changed, or placed again after the atlas started over).</summary>
    public long Uploads;

    /// <summary>Texels of those pictures.</summary>
    public long UploadedTexels;

    /// <summary>Textures of their own made for big pictures and shapes.</summary>
    public long TexturesMade;

    /// <summary>Times the atlas's picture part started over, full.</summary>
    public long AtlasRestarts;

    /// <summary>Texts laid out (new, changed, or at a new size).</summary>
    public long Layouts;
}
