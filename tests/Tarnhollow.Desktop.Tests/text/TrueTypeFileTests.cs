/*
 * Checks that TrueTypeFile.LooksUsable accepts a font by its signature, its table names and where
 * its tables end, and refuses other input. FakeFont builds the bytes: a header, a directory and
 * tables left zeroed, so nothing inside a table can decide a result. The refusal tests start from
 * a usable fake and spoil one thing, or pass text that is no font.
 */
using System.Buffers.Binary;
using Tarnhollow.Desktop.Text;

namespace Tarnhollow.Desktop.Tests.Text;

public class TrueTypeFileTests
{
    // A table directory with the given tags, each table 16 bytes, laid out after the directory.
    public static byte[] FakeFont(uint signature, params string[] tags)
    {
        // The header takes 12 bytes and each record 16. With the six Needed tags the tables start
        // at 12 + 96 = 108 and the file ends at 204.
        var directory = 12 + 16 * tags.Length;
        var data = new byte[directory + 16 * tags.Length];
        BinaryPrimitives.WriteUInt32BigEndian(data, signature);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tags.Length);
        for (var i = 0; i < tags.Length; i++)
        {
            var record = data.AsSpan(12 + 16 * i);
            // Four characters are read from each tag, so a shorter one would throw; "CFF " keeps
            // its trailing space for this.
            for (var c = 0; c < 4; c++) record[c] = (byte)tags[i][c];
            // Offsets count from the start of the file. Bytes 4 to 7 of the record, the checksum,
            // stay zero.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(directory + 16 * i));
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], 16);
        }
        return data;
    }

    static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp", "glyf"];

    [Theory]
    [InlineData(0x00010000u)]
    [InlineData(0x74727565u)]
    public void A_file_with_the_tables_text_needs_is_usable(uint signature) => Assert.True(TrueTypeFile.LooksUsable(FakeFont(signature, Needed)));

    [Fact]
    public void A_font_with_compact_outlines_is_usable() =>
        Assert.True(TrueTypeFile.LooksUsable(FakeFont(0x4F54544Fu, "CFF ", "cmap", "head", "hhea", "hmtx", "maxp")));

    [Theory]
    [InlineData("cmap")]
    [InlineData("glyf")]
    [InlineData("hmtx")]
    public void A_font_missing_a_needed_table_is_refused(string missing) =>
        Assert.False(TrueTypeFile.LooksUsable(FakeFont(0x00010000u, Needed.Where(t => t != missing).ToArray())));

    [Fact]
    public void A_table_reaching_past_the_end_of_the_file_is_refused()
    {
        var font = FakeFont(0x00010000u, Needed);
        // The last table spans bytes 188 to 204, so cutting one byte leaves the directory whole
        // and only that table short.
        Assert.False(TrueTypeFile.LooksUsable(font.AsSpan(0, font.Length - 1)));
    }

    [Fact]
    public void A_directory_longer_than_the_file_is_refused()
    {
        var font = FakeFont(0x00010000u, Needed);
        // A thousand records would need 12 + 16000 bytes, and the file has 204.
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 1000);
        Assert.False(TrueTypeFile.LooksUsable(font));
    }

    [Theory]
    [InlineData("these bytes are not a font")]
    [InlineData("")]
    [InlineData("wOFF....")]
    public void Other_files_are_refused(string text) => Assert.False(TrueTypeFile.LooksUsable(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void A_file_is_judged_by_its_header_and_directory_alone()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-font-").FullName;
        var path = Path.Combine(folder, "fake.ttf");
        File.WriteAllBytes(path, FakeFont(0x00010000u, Needed));

        Assert.True(TrueTypeFile.LooksUsable(path));
        // A path with no file gives false, not an exception.
        Assert.False(TrueTypeFile.LooksUsable(path + ".missing"));
        Directory.Delete(folder, recursive: true);
    }
}
