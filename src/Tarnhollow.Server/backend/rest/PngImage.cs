/*
 * Checks the first bytes of a PNG and takes the image size from them, without decoding pixels.
 */
using System.Buffers.Binary;

namespace Tarnhollow.Server.Backend.Rest;

// Recognises a PNG by its signature and its leading IHDR chunk.
public static class PngImage
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        // 33 bytes are the 8-byte signature plus the IHDR chunk: 4 length, 4 type, 13 data, 4 CRC.
        // This also keeps the slices below in range.
        if (bytes.Length < 33 || !bytes[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]) != 13 || !bytes[12..16].SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]);
        // The file stores unsigned sizes, so the upper bound keeps the casts from turning
        // negative.
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue) return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }
}
