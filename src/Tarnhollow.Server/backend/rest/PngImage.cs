using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tarnhollow.Server.Backend.Rest;

public enum PngVerdict { Png, NotPng, TooManyPixels }

// A PNG checked before it is kept: its header's size is read first, so a header claiming a giant picture is
// refused without decoding anything; then the whole picture is decoded, one row at a time, so a signature followed
// by anything but image data is refused too.
public static class PngImage
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static PngVerdict Check(byte[] bytes, long maxPixels, out int width, out int height)
    {
        if (!TryReadSize(bytes, out width, out height)) return PngVerdict.NotPng;
        if ((long)width * height > maxPixels) return PngVerdict.TooManyPixels;
        return Decodes(bytes, width, height) ? PngVerdict.Png : PngVerdict.NotPng;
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
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success)
        {
            var row = new byte[info.RowBytes];
            var pinned = GCHandle.Alloc(row, GCHandleType.Pinned);
            try
            {
                for (var y = 0; y < height; y++)
                    if (codec.GetScanlines(pinned.AddrOfPinnedObject(), 1, info.RowBytes) != 1) return false;
                return true;
            }
            finally { pinned.Free(); }
        }
        // Interlaced pictures are decoded whole.
        var pixels = new byte[info.BytesSize64];
        return codec.GetPixels(info, pixels) == SKCodecResult.Success;
    }
}
