using System.Buffers.Binary;

namespace Tarnhollow.Desktop.Text;

// The font rasteriser reads a file's table directory without bounds checks and takes the whole process down on
// a file that isn't a font, so every file is checked here first: a known signature, a table directory inside
// the file, each table inside the file, and the tables text drawing needs.
public static class TrueTypeFile
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;

    private static readonly uint[] RequiredTables = [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx"), Tag("maxp")];

    public static bool LooksUsable(string path)
    {
        try
        {
            // Only the header and the table directory are read: enough to tell, and cheap for a scan.
            using var file = File.OpenRead(path);
            var length = file.Length;
            Span<byte> header = stackalloc byte[HeaderSize];
            if (length < HeaderSize || file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
            {
                return false;
            }

            var directory = new byte[HeaderSize + BinaryPrimitives.ReadUInt16BigEndian(header[4..]) * TableRecordSize];
            header.CopyTo(directory);
            var read = file.ReadAtLeast(directory.AsSpan(HeaderSize), directory.Length - HeaderSize, throwOnEndOfStream: false);
            return read == directory.Length - HeaderSize && LooksUsable(directory, length);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool LooksUsable(ReadOnlySpan<byte> data) => LooksUsable(data, data.Length);

    // data starts at the file's beginning and holds at least the table directory; fileLength is the whole file's.
    private static bool LooksUsable(ReadOnlySpan<byte> data, long fileLength)
    {
        if (data.Length < HeaderSize)
        {
            return false;
        }

        var signature = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (signature != 0x00010000 && signature != Tag("true") && signature != Tag("OTTO"))
        {
            return false;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || HeaderSize + (long)tables * TableRecordSize > data.Length)
        {
            return false;
        }

        var found = 0;
        var hasOutlines = false;
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderSize + i * TableRecordSize, TableRecordSize);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > fileLength)
            {
                return false;
            }

            var required = Array.IndexOf(RequiredTables, tag);
            if (required >= 0)
            {
                found |= 1 << required;
            }

            hasOutlines |= tag == Tag("glyf") || tag == Tag("CFF ");
        }

        return hasOutlines && found == (1 << RequiredTables.Length) - 1;
    }

    private static uint Tag(string tag) => (uint)tag[0] << 24 | (uint)tag[1] << 16 | (uint)tag[2] << 8 | tag[3];
}
