using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnhollow.Server.Tests.Backend;

// A real PNG of the given size (grey pixels), optionally padded with an ancillary chunk to reach a byte length, or
// interlaced (Adam7: seven passes over the picture, each its own run of rows).
public static class TestPng
{
    static readonly (int X, int Y, int Dx, int Dy)[] Adam7 = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static byte[] Make(int width, int height, int atLeastBytes = 0, bool interlaced = false)
    {
        using var png = new MemoryStream();
        WriteHeader(png, width, height, interlaced);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            foreach (var (x0, y0, dx, dy) in interlaced ? Adam7 : [(0, 0, 1, 1)])
            {
                var rowWidth = (width - x0 + dx - 1) / dx;
                if (rowWidth <= 0) continue;
                for (var y = y0; y < height; y += dy) { z.WriteByte(0); z.Write(new byte[rowWidth]); }
            }
        Chunk(png, "IDAT", raw.ToArray());
        var padding = atLeastBytes - (int)png.Length - 12 - 12;
        if (padding > 0) Chunk(png, "teXt", new byte[padding]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The signature and the header chunk alone (33 bytes): a picture of that size is claimed, none follows.
    public static byte[] Header(int width, int height)
    {
        using var png = new MemoryStream();
        WriteHeader(png, width, height, interlaced: false);
        return png.ToArray();
    }

    static void WriteHeader(Stream png, int width, int height, bool interlaced)
    {
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 0; // grey
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
    }

    static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        png.Write(number);
    }
}
