/*
 * Builds a 16 by 16 PNG in memory, coloured by the first three bytes of the id's SHA-256, so an id
 * gives the same picture each time and nothing is stored. For lays out the pixels and has Chunk
 * write header, data and end marker in the order PNG demands.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Tarnhollow.Server.Identity;

// A small profile picture made from an account id: a square in a colour of its own, as a PNG.
public static class PicturePng
{
    const int Size = 16;

    public static byte[] For(string id)
    {
        var colour = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        // Each row is a filter byte, left 0 for no filter, and 16 RGB pixels: 49 bytes, 784 in
        // all. Pixel (2, 1) starts at 49 + 1 + 6 = 56.
        var raw = new byte[Size * (1 + Size * 3)];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                colour.AsSpan(0, 3).CopyTo(raw.AsSpan(y * (1 + Size * 3) + 1 + x * 3));
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        // Eight bits a channel, colour type 2 (RGB); the last three bytes stay 0, the standard
        // methods without interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The zlib stream must be disposed before packed is read, or its final bytes are
            // missing.
            using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    /// <summary>
    /// PNG's CRC-32, low bit first: starts from all ones and is inverted at the end.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
