/*
 * Queues screenshot requests and serves them together from one read of the back buffer. CapturePng
 * and CaptureFrame only add to two lists; AfterDraw empties both, copies the back buffer into a
 * shared pixel array and uploads it to a temporary texture. Save writes that texture to a file,
 * while InMemory pairs the pixels with PNG bytes for callers that want the picture itself. Results
 * come back through callbacks run inside AfterDraw.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Platform;

/// <summary>Saves the whole back buffer as PNG once the next frame has been drawn.</summary>
public sealed class BackBufferCapture(GameLog log) : IScreenCapture
{
    readonly List<(string path, Action<bool>? done)> pending = [];
    readonly List<Action<CapturedFrame?>> inMemory = [];
    /// <summary>
    /// Kept between captures and replaced only when the pixel count changes; InMemory reads it too,
    /// so it must still hold the current shot then.
    /// </summary>
    Color[] pixels = [];

    public bool HasPending => pending.Count > 0 || inMemory.Count > 0;

    public void CapturePng(string path, Action<bool>? done = null) => pending.Add((path, done));

    public void CaptureFrame(Action<CapturedFrame?> done) => inMemory.Add(done);

    /// <summary>Called after a frame is drawn and before it is shown.</summary>
    internal void AfterDraw(GraphicsDevice device)
    {
        if (pending.Count == 0 && inMemory.Count == 0) return;
        // Copied out and cleared before the callbacks run, so a callback that asks for another
        // capture queues it for a later call instead of changing a list being walked.
        var requests = pending.ToArray();
        pending.Clear();
        var handOvers = inMemory.ToArray();
        inMemory.Clear();
        Texture2D? shot = null;
        try
        {
            var width = device.PresentationParameters.BackBufferWidth;
            var height = device.PresentationParameters.BackBufferHeight;
            if (pixels.Length != width * height) pixels = new Color[width * height];
            device.GetBackBufferData(pixels);
            // The window is opaque; whatever alpha blending left in the buffer is not part of the picture.
            for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            shot = new Texture2D(device, width, height);
            shot.SetData(pixels);
            foreach (var (path, done) in requests)
            {
                var ok = Save(shot, path, width, height);
                done?.Invoke(ok);
            }
            // One frame, encoded once, is shared by the in-memory callers; with none waiting, the
            // PNG work is skipped.
            if (handOvers.Length > 0)
            {
                var frame = InMemory(shot, width, height);
                foreach (var done in handOvers) done(frame);
            }
        }
        catch (Exception e)
        {
            log.Error($"Screenshot failed: {e.Message}");
            foreach (var (_, done) in requests) done?.Invoke(false);
            foreach (var done in handOvers) done(null);
        }
        finally
        {
            shot?.Dispose();
        }
    }

    CapturedFrame InMemory(Texture2D shot, int width, int height)
    {
        var image = new PixelImage(width, height);
        // Both pack a pixel as 0xAABBGGRR.
        for (var i = 0; i < pixels.Length; i++) image.Pixels[i] = pixels[i].PackedValue;
        image.MarkChanged();
        using var png = new MemoryStream();
        shot.SaveAsPng(png, width, height);
        return new CapturedFrame(image, png.ToArray());
    }

    /// <summary>
    /// The file errors caught here are logged and returned as false, so one bad path doesn't stop
    /// the requests after it.
    /// </summary>
    bool Save(Texture2D shot, string path, int width, int height)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = File.Create(path)) shot.SaveAsPng(file, width, height);
            log.Info($"Screenshot saved to {path} ({width}x{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot not saved to {path}: {e.Message}");
            return false;
        }
    }
}
