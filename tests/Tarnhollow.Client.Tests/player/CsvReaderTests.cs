/*
 * Checks HeroListImporter's reading of comma-separated text, from the cleaning of quotes and the
 * decoding of marks to whole tables. Quoted commas and line breaks travel as <c> and <br>, so that
 * splitting cannot cut them, and are turned back afterwards.
 */
using Tarnhollow.Client.Player;

namespace Tarnhollow.Client.Tests.Player;

public class CsvReaderTests
{
    // Rows are written with | between cells and / between rows.
    [Theory]
    [InlineData("a,b\n\"x, y\",z", "x, y|z")]
    [InlineData("a,b\n\"x\"\"y\",z", "x'y|z")]
    [InlineData("a,b\n\"one\ntwo\",z", "one\ntwo|z")]
    [InlineData("a,b\n1,2,3,4", "1|2")]
    [InlineData("a,b,c\n1,2\n3", "1|2/3")]
    [InlineData("a,b,c", "")]
    [InlineData("", "")]
    [InlineData("a,b\r\n1,2\r\n3,4", "1|2/3|4")]
    [InlineData("a,b\n\\1\\,\"<c>\"", "1|,")]
    [InlineData("a,b\n\"q\",\"\"", "q|'")]
    public void Packaged_tables_read_as_the_header_limits_them(string text, string expected)
    {
        // The header sets the greatest width and is not returned: under a,b the row 1,2,3,4 keeps
        // 1 and 2, while a shorter row stays short. A doubled quote, even as a whole cell, reads
        // as an apostrophe.
        var table = HeroListImporter.ParseCSV(text);

        Assert.Equal(expected, string.Join("/", table.Select(row => string.Join("|", row))));
    }

    [Theory]
    [InlineData("plain, text", "plain, text")]
    [InlineData("a \"b,c\" d", "a b<c>c d")]
    [InlineData("\"1\n2\"\n3", "1<br>2\n3")]
    [InlineData("\"\"", "'")]
    public void Cleaning_takes_quotes_out_and_hides_what_they_held_from_the_splits(string text, string expected) =>
        Assert.Equal(expected, HeroListImporter.CleanReturnInCsvTexts(text));

    [Theory]
    [InlineData("\"quoted\"", "quoted")]
    [InlineData("back\\sla\\sh", "backslash")]
    [InlineData("a<br>b<c>c", "a\nb,c")]
    public void Decoding_restores_line_breaks_and_commas(string value, string expected) =>
        Assert.Equal(expected, HeroListImporter.DecodeSpecialCharsFromCSV(value));

    [Fact]
    public void A_packaged_table_is_read_by_name()
    {
        using var game = new TestWorld();
        var importer = game.World.Create("Importer").AddComponent<HeroListImporter>();

        var table = importer.ReadCSV(PlayerStaticData.HeroListResource);

        // Row 0 is hero 1, as the header is left out, and the count of 13 includes a last row of
        // one empty cell.
        Assert.Equal(13, table.Count);
        Assert.Equal(["1", "Maren Tidewright"], table[0].Take(2));
        Assert.Equal(16, table[0].Count);
        Assert.Equal([""], table[12]);
    }
}
