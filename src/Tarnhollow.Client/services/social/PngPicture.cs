/*
 * Decodes a small subset of PNG into the engine's image type without an imaging library. It walks
 * the chunks, collects the compressed data, inflates it in one go, then undoes each row's filter
 * and writes the pixels. Rows must be handled from top to bottom, since a filter may refer to the
 * row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>Reads a profile picture: an 8-bit RGB or RGBA PNG without interlacing; null for anything else.</summary>
public static class PngPicture
{
    public static PixelImage? TryDecode(byte[] png)
    {
        try { return Decode(png); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException) { return null; }
    }

    static PixelImage? Decode(byte[] png)
    {
        if (png.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(png) != 0x89504E470D0A1A0A) return null;
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // The size limit is checked before any pixel buffer is allocated, so a header
                // cannot ask for more than 4096 by 4096 pixels.
                if (data[8] != 8 || data[12] != 0 || width is <= 0 or > 4096 || height is <= 0 or > 4096) return null;
                channels = data[9] switch { 2 => 3, 6 => 4, _ => 0 };
                if (channels == 0) return null;
            }
            else if (type == "IDAT") packed.Write(data);
            else if (type == "IEND") break;
            // A chunk has 12 bytes around its data: length, type and checksum. A 13-byte IHDR at 8
            // therefore puts the next chunk at 33.
            at += 12 + length;
        }
        if (channels == 0) return null;

        packed.Position = 0;
        var stride = width * channels;
        // Each row is preceded by one filter byte: an RGB image 2 pixels wide has a stride of 6
        // and takes 7 bytes a row.
        var raw = new byte[height * (stride + 1)];
        using (var zlib = new ZLibStream(packed, CompressionMode.Decompress)) zlib.ReadExactly(raw);
        var image = new PixelImage(width, height);
        var previous = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are bytes already restored, one whole pixel back or one row up;
                // outside the image they count as 0.
                int left = i >= channels ? line[i - channels] : 0, up = previous[i], corner = i >= channels ? previous[i - channels] : 0;
                // The cast wraps modulo 256, as the filters require: 250 plus a prediction of 10
                // gives 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => 0,
                });
            }
            for (var x = 0; x < width; x++)
                image.SetPixel(x, y, Colour.FromBytes(line[x * channels], line[x * channels + 1], line[x * channels + 2], channels == 4 ? line[x * channels + 3] : 255));
            (previous, line) = (line, previous);
        }
        image.MarkChanged();
        return image;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
