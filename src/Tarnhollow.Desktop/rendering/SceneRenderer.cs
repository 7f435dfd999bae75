using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Text;
using Tarnhollow.Engine;
using EngineText = Tarnhollow.Engine.Text;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Draws the world's draw list, back to front, into the letterboxed design screen: premultiplied alpha, one sprite
/// batch restarted only when the clip rectangle changes, and nothing drawn in the bars. Shapes, small pictures and
/// glyphs share one atlas texture, so the batch seldom has to switch textures however the draw list mixes them.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly TextureAtlas atlas;
    readonly ShapeTextures shapes;
    readonly SpriteTextures sprites;
    readonly RadialFillPainter radial;
    readonly TurnedImagePainter turned;
    readonly TextPainter texts;
    // Room for a busy frame from the start: growing mid-match would allocate.
    readonly List<DrawItem> items = new(2048);
    readonly RasterizerState clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    bool drawing;
    Rectangle scissor;
    float atlasScale = -1;
    long frame;
    string? sceneName;
    bool batchGrown;

    public SceneRenderer(GraphicsDevice device, ITextFace face, RenderWork work)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        atlas = new TextureAtlas(device, work) { BeforeStartingOver = Flush };
        shapes = new ShapeTextures(device, atlas, work);
        sprites = new SpriteTextures(device, atlas, work);
        radial = new RadialFillPainter(device);
        turned = new TurnedImagePainter(device);
        texts = new TextPainter(face, work);
        face.UseAtlas(atlas);
    }

    /// <summary>How many items the last frame drew.</summary>
    public int LastItemCount { get; private set; }

    public void Draw(World world, Letterbox letterbox)
    {
        frame++;
        var camera = world.MainCamera;
        var background = camera?.BackgroundColour ?? Colour.Black;
        var backgroundColour = new Color(background.R * background.A, background.G * background.A, background.B * background.A, 1f);
        var (vx, vy, vw, vh) = letterbox.ViewRect;
        var screen = device.Viewport.Bounds;
        var view = Rectangle.Intersect(new Rectangle(vx, vy, vw, vh), screen);
        // Without bars the background is the clear colour: no full-screen quad to blend.
        device.Clear(view == screen ? backgroundColour : Color.Black);
        if (view.Width <= 0 || view.Height <= 0) return;

        if (letterbox.Scale != atlasScale)
        {
            // Shapes and glyphs are made at the window's scale; those made at another are of no more use.
            atlasScale = letterbox.Scale;
            atlas.Clear();
            texts.Face.UseAtlas(atlas);
            texts.ForgetWarmUp();
        }
        var sceneChanged = !ReferenceEquals(sceneName, world.Scene.ActiveSceneName);
        sceneName = world.Scene.ActiveSceneName;
        atlas.BeginFrame(frame);
        shapes.BeginFrame(letterbox.Scale, frame);
        sprites.BeginFrame(frame, world.Scene, sceneChanged);
        texts.BeginFrame(frame);
        if (sceneChanged) texts.Sweep();
        var ppu = camera?.PixelsPerUnit ?? 1f;
        world.RenderOrder.Collect(items, hits: false);

        Use(view);
        if (sceneChanged) WarmUp(world.Scene, letterbox.Scale * ppu, letterbox.Scale);
        if (!batchGrown) GrowBatch();
        if (view != screen)
        {
            var white = shapes.White;
            batch.Draw(white.Texture, view, white.Source, backgroundColour);
        }

        var drawn = 0;
        foreach (var item in items)
        {
            if (item.Graphic is null) continue;
            var colour = Premultiplied(item.Colour);
            if (colour.A == 0) continue;
            var clip = item.Clip == ScreenRect.Everything ? view : Rectangle.Intersect(view, WindowRect(item.Clip, letterbox));
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(item, image, letterbox, colour, clip);
                    break;
                case TurnedImage card:
                    DrawTurned(item, card, letterbox, colour, clip);
                    break;
                case EngineText text:
                    Use(clip);
                    texts.Draw(batch, item, text, letterbox, ppu, colour);
                    break;
                default:
                    continue;
            }
            drawn++;
        }
        End();
        LastItemCount = drawn;
    }

    // The sprite batch grows its lists by half whenever a batch holds more sprites than ever before, which would
    // allocate mid-match the first time a busy moment (a cascade with many numbers) sets a record. Queuing clear
    // sprites once grows them up front.
    void GrowBatch()
    {
        batchGrown = true;
        var white = shapes.White;
        for (var i = 0; i < BatchCapacity; i++) batch.Draw(white.Texture, Vector2.Zero, white.Source, Color.Transparent);
    }

    const int BatchCapacity = 4096;

    // A scene that has just loaded has its pictures and glyphs, shown or hidden, made now rather than the first time
    // each shows: a panel or an effect that appears mid-match then costs nothing. Shapes are made at their size at
    // rest. Stops if the atlas fills, so the warm-up never pushes pictures out of it.
    void WarmUp(SceneTree scene, float worldScale, float screenScale)
    {
        var generation = atlas.Generation;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count && atlas.Generation == generation; i++) WarmUp(roots[i], worldScale, screenScale, generation);
    }

    // By index: the scene's lists are read-only views whose enumerators would be boxed.
    void WarmUp(GameObject o, float worldScale, float screenScale, int generation)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas) worldScale = screenScale;
        for (var i = 0; i < components.Count && atlas.Generation == generation; i++)
        {
            switch (components[i])
            {
                case Image { Sprite: { } sprite }:
                    sprites.Get(sprite);
                    break;
                case Image { Shape: not Shape.Rectangle } image:
                    var scale = o.LossyScale;
                    var (w, h) = (MathF.Abs(o.Size.X * scale.X) * worldScale, MathF.Abs(o.Size.Y * scale.Y) * worldScale);
                    if (w >= 1 && h >= 1) shapes.Get(image.Shape, w, h);
                    break;
                case TurnedImage card:
                    if (card.Sprite is { } front) sprites.Get(front);
                    if (card.Back is { } back) sprites.Get(back);
                    break;
                case EngineText text:
                    texts.WarmUp(batch, text, worldScale);
                    break;
                default:
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count && atlas.Generation == generation; i++) WarmUp(children[i], worldScale, screenScale, generation);
    }

    void DrawImage(in DrawItem item, Image image, Letterbox letterbox, Color colour, Rectangle clip)
    {
        var size = (Vector2)(item.Size * letterbox.Scale);
        if (size.X <= 0 || size.Y <= 0) return;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0) return;
        var picture = image.Sprite is { } sprite ? sprites.Get(sprite) : shapes.Get(image.Shape, size.X, size.Y);
        if (picture is not { } region) return;
        var centre = (Vector2)letterbox.ToWindow(item.Centre);

        if (fill < 1 && image.FillMethod == FillMethod.Radial360)
        {
            End();
            radial.Draw(region, centre, size, item.Rotation, fill, colour, clip, clipped, SamplerState.LinearClamp);
            Use(clip);
            return;
        }

        Use(clip);
        var whole = region.Source;
        var (tw, th) = (whole.Width, whole.Height);
        var source = whole;
        var local = new Vector4(-size.X / 2, -size.Y / 2, size.X, size.Y);
        if (fill < 1)
        {
            // A picture is cut at whole texels; the one-texel white square is cut anywhere.
            if (image.FillMethod == FillMethod.Horizontal)
            {
                var texels = tw == 1 ? 1 : Math.Max(1, (int)MathF.Round(fill * tw));
                var shown = tw == 1 ? fill : texels / (float)tw;
                source.Width = texels;
                local.Z = size.X * shown;
            }
            else
            {
                var texels = th == 1 ? 1 : Math.Max(1, (int)MathF.Round(fill * th));
                var shown = th == 1 ? fill : texels / (float)th;
                source.Y = whole.Y + th - texels;
                source.Height = texels;
                local.Y = size.Y / 2 - size.Y * shown;
                local.W = size.Y * shown;
            }
        }
        var scale = new Vector2(local.Z / source.Width, local.W / source.Height);
        if (scale.X <= 0 || scale.Y <= 0) return;
        // The origin, in texels, is where the item's centre falls relative to the drawn piece's top-left corner.
        var origin = new Vector2(-local.X / scale.X, -local.Y / scale.Y);
        batch.Draw(region.Texture, centre, source, colour, item.Rotation, origin, scale, SpriteEffects.None, 0);
    }

    void DrawTurned(in DrawItem item, TurnedImage card, Letterbox letterbox, Color colour, Rectangle clip)
    {
        var size = (Vector2)(item.Size * letterbox.Scale);
        if (size.X <= 0 || size.Y <= 0) return;
        var back = card.ShowsBack;
        var picture = back && card.Back != null ? card.Back : card.Sprite;
        var region = picture != null ? sprites.Get(picture) : shapes.Get(Shape.RoundedRectangle, size.X, size.Y);
        if (region is not { } texture) return;
        End();
        // A back picture seen from behind is mirrored by the turn; drawing it mirrored again makes it read right.
        turned.Draw(texture, (Vector2)letterbox.ToWindow(item.Centre), size, card.Seen, card.EyeDistance, back && card.Back != null,
            colour, clip, clipped, SamplerState.LinearClamp);
        Use(clip);
    }

    void Use(Rectangle clip)
    {
        if (drawing && clip == scissor) return;
        End();
        scissor = clip;
        Begin();
    }

    void Begin()
    {
        device.ScissorRectangle = scissor;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clipped);
        drawing = true;
    }

    // Draws what is queued and goes on with the same batch: the atlas is about to overwrite what queued draws use.
    void Flush()
    {
        if (!drawing) return;
        batch.End();
        Begin();
    }

    void End()
    {
        if (!drawing) return;
        batch.End();
        drawing = false;
    }

    static Rectangle WindowRect(ScreenRect clip, Letterbox letterbox)
    {
        var topLeft = letterbox.ToWindow(new System.Numerics.Vector2(clip.X, clip.Y));
        var bottomRight = letterbox.ToWindow(new System.Numerics.Vector2(clip.Right, clip.Bottom));
        var x0 = (int)MathF.Floor(Math.Clamp(topLeft.X, -1e6f, 1e6f));
        var y0 = (int)MathF.Floor(Math.Clamp(topLeft.Y, -1e6f, 1e6f));
        var x1 = (int)MathF.Ceiling(Math.Clamp(bottomRight.X, -1e6f, 1e6f));
        var y1 = (int)MathF.Ceiling(Math.Clamp(bottomRight.Y, -1e6f, 1e6f));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static Color Premultiplied(Colour c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        batch.Dispose();
        shapes.Dispose();
        sprites.Dispose();
        atlas.Dispose();
        radial.Dispose();
        turned.Dispose();
        clipped.Dispose();
    }
}
