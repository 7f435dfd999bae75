using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tarnhollow.Server.Backend.Rest;

public enum PngVerdict { Png, NotPng, TooManyPixels }

// A PNG checked before it is kept: its header's size is read first, so a header claiming a giant picture is
// refused without decoding anything; then the whole picture is decoded, so a signature followed by anything but
// image data is refused too. Two decodes at most run at once, which bounds their memory (64 MiB each at 4096 × 4096).
public static class PngImage
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    static readonly SemaphoreSlim Decoding = new(2);

    public static async Task<(PngVerdict Verdict, int Width, int Height)> CheckAsync(byte[] bytes, long maxPixels, CancellationToken ct)
    {
        if (!TryReadSize(bytes, out var width, out var height)) return (PngVerdict.NotPng, 0, 0);
        if ((long)width * height > maxPixels) return (PngVerdict.TooManyPixels, width, height);
        await Decoding.WaitAsync(ct);
        try
        {
            return (Decodes(bytes, width, height) ? PngVerdict.Png : PngVerdict.NotPng, width, height);
        }
        finally { Decoding.Release(); }
    }

    static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length < 33 || !bytes[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]) != 13 || !bytes[12..16].SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]);
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue) return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }

    static bool Decodes(byte[] bytes, int width, int height)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png || codec.Info.Width != width || codec.Info.Height != height)
            return false;
        // The codec decodes PNGs whole: the pixels go to native memory, freed at once, not to the managed heap.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = Marshal.AllocHGlobal((nint)info.BytesSize64);
        try
        {
            return codec.GetPixels(info, pixels) == SKCodecResult.Success;
        }
        finally { Marshal.FreeHGlobal(pixels); }
    }
}
