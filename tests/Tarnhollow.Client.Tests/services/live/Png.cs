/*
 * Builds a minimal greyscale PNG in memory: signature, then header, pixel data and end chunks,
 * each framed by Chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>A real PNG of grey pixels, as a window's screenshot would be.</summary>
static class Png
{
    public static byte[] Grey(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per sample; the bytes left at zero mean greyscale, default compression and
        // filtering, and no interlacing.
        header[8] = 8;
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        // Each row is a filter byte 0 and width zero bytes, so a 2 by 1 image holds 3 bytes. The
        // compressor must be closed before raw is read, or its tail is missing.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++) { z.WriteByte(0); z.Write(new byte[width]); }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data only, while the checksum below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(number, ~crc);
        png.Write(number);
    }
}
