/*
 * Checks the catalogue's CSV export over real HTTP: which key, sheet and format are answered, and
 * which file the text comes from. Three tests run CatalogueServer, which hosts the export alone;
 * the last runs the whole server with a command line setting. Each run starts its own server and
 * names its temporary file with a new Guid, so only the HTTP client is shared.
 */
using System.Net;
using Tarnhollow.Server.Catalogue;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Tests.Catalogue;

public class CatalogueEndpointTests
{
    /// <summary>
    /// It has no base address, so tests pass absolute ones. The timeout turns a server that hangs
    /// into a failed test.
    /// </summary>
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// The expected text is read from the CSV beside the test binaries, so a changed list needs no
    /// change here.
    /// </summary>
    static string Packaged()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "TarnhollowHeroListImported.csv");
        return File.ReadAllText(path);
    }

    /// <summary>
    /// The posted form has no fields: format and gid still travel in the query, and both verbs must
    /// give the same text.
    /// </summary>
    [Fact]
    public async Task The_default_export_is_the_packaged_list_by_get_and_by_an_empty_form_post()
    {
        await using var server = await CatalogueServer.Start();
        var address = server.DocumentBase + CatalogueSettings.DefaultDocumentKey + "/export?format=csv&gid=0";

        var got = await http.GetAsync(address);
        var posted = await http.PostAsync(address, new FormUrlEncodedContent([]));

        Assert.Equal(HttpStatusCode.OK, got.StatusCode);
        Assert.Equal("text/csv", got.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Packaged(), await got.Content.ReadAsStringAsync());
        Assert.Equal(Packaged(), await posted.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A missing gid means the default sheet, but an empty one does not: "&amp;gid=" is 404, just
    /// like gid 7. A wrong or missing format is 400, and an unknown key is 404 even when the format
    /// is right.
    /// </summary>
    [Theory]
    [InlineData("1TarnhollowHeroCatalogue-Embedded_Default000", "?format=csv", HttpStatusCode.OK)]
    [InlineData("1TarnhollowHeroCatalogue-Embedded_Default000", "?format=csv&gid=0", HttpStatusCode.OK)]
    [InlineData("1TarnhollowHeroCatalogue-Embedded_Default000", "?format=csv&gid=7", HttpStatusCode.NotFound)]
    [InlineData("1TarnhollowHeroCatalogue-Embedded_Default000", "?format=csv&gid=", HttpStatusCode.NotFound)]
    [InlineData("1TarnhollowHeroCatalogue-Embedded_Default000", "?format=xlsx", HttpStatusCode.BadRequest)]
    [InlineData("1TarnhollowHeroCatalogue-Embedded_Default000", "", HttpStatusCode.BadRequest)]
    [InlineData("someOtherDocumentKey", "?format=csv", HttpStatusCode.NotFound)]
    public async Task Only_the_configured_document_and_sheet_are_exported_and_only_as_csv(string key, string query, HttpStatusCode expected)
    {
        await using var server = await CatalogueServer.Start();

        var answer = await http.GetAsync(server.DocumentBase + key + "/export" + query);

        Assert.Equal(expected, answer.StatusCode);
    }

    [Fact]
    public async Task A_named_file_is_served_for_the_configured_key_and_sheet_and_read_again_on_every_request()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tarnhollow-catalogue-{Guid.NewGuid():N}.csv");
        File.WriteAllText(file, "ID,Name\n1,First\n");
        try
        {
            await using var server = await CatalogueServer.Start(new Dictionary<string, string?>
            {
                ["Catalogue:DocumentKey"] = "ownKey",
                ["Catalogue:SheetId"] = "42",
                ["Catalogue:File"] = file,
            });
            var address = server.DocumentBase + "ownKey/export?format=csv&gid=42";

            var before = await http.GetStringAsync(address);
            // The server keeps running across this write, so a cached copy would still say First.
            File.WriteAllText(file, "ID,Name\n1,Second\n");
            var after = await http.GetStringAsync(address);
            File.Delete(file);
            var gone = await http.GetAsync(address);

            Assert.Equal("ID,Name\n1,First\n", before);
            Assert.Equal("ID,Name\n1,Second\n", after);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, gone.StatusCode);
            // Sheet 0 is no longer served once SheetId is 42. It answers 404 and not 503 although
            // the file is gone, so the sheet check must win over the missing file.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.DocumentBase + "ownKey/export?format=csv&gid=0")).StatusCode);
        }
        finally
        {
            // Deleting a file that is already gone does nothing, so this also works after the
            // delete above, and it cleans up when an assertion fails earlier.
            File.Delete(file);
        }
    }

    [Fact]
    public async Task The_whole_server_serves_the_export_from_the_file_its_command_line_names_and_its_help_lists_the_settings()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tarnhollow-catalogue-{Guid.NewGuid():N}.csv");
        File.WriteAllText(file, "ID,Name\n1,Whole\n");
        try
        {
            await using var server = await TestServer.StartAsync(extra: ["--Catalogue:File", file]);

            // Only the file is set on the command line, so the default key and sheet 0 still
            // apply.
            var text = await http.GetStringAsync(new Uri(server.Http, $"spreadsheets/d/{CatalogueSettings.DefaultDocumentKey}/export?format=csv&gid=0"));

            Assert.Equal("ID,Name\n1,Whole\n", text);
        }
        finally
        {
            File.Delete(file);
        }
        var help = new StringWriter();
        ServerHelp.TryPrint(["--help"], help);
        Assert.All(new[] { "Catalogue:DocumentKey", "Catalogue:SheetId", "Catalogue:File" }, name => Assert.Contains(name, help.ToString()));
    }
}
