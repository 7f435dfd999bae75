/*
 * Tests how the hero list gets from a catalogue server into the player's profile, using real
 * downloads from a CatalogueServer run by the test. WithCatalogueFile serves a given sheet from a
 * temporary file, and Import.Run adds the importer, waits for its download and steps the frames
 * that hand the text over. The tests then read commanderInfo and the log: a usable sheet replaces
 * the packaged list, while a failed or unreadable one leaves it in place with one warning. The
 * last tests check how the download settings are chosen.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Server.Catalogue;
using Tarnhollow.Tests.Catalogue;

namespace Tarnhollow.Client.Tests.Player;

// Synchronous throughout: the profile and the match are found through the world current on the test's thread.
public class HeroCatalogueImportTests
{
    /// <summary>
    /// Read from the assembly's resources on first use and then shared by the tests of this class.
    /// </summary>
    static readonly Lazy<string> packaged = new(() =>
    {
        using var stream = typeof(PlayerStaticData).Assembly.GetManifestResourceStream(PlayerStaticData.HeroListResource)!;
        return new StreamReader(stream).ReadToEnd();
    });

    static string PackagedList() => packaged.Value;

    sealed class Import(TestWorld game, HeroListImporter importer)
    {
        public TestWorld Game => game;
        public HeroListImporter Importer => importer;
        /// <summary>
        /// Found through the current world, unlike Warnings, which reads the log of the game it was
        /// given. Read it before another TestWorld is made.
        /// </summary>
        public PlayerStaticData Profile => PlayerStaticData.instance!;
        public IEnumerable<string> Warnings => game.Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

        // The download runs on the network; the world goes on frame by frame, a bounded number of them.
        public static Import Run(TestWorld game, string documentBase, string key = CatalogueSettings.DefaultDocumentKey, string sheet = "0")
        {
            var importer = PlayerTemplates.AddHeroListImporter(game.World,
                new SO_HeroCatalogueSettings { documentBase = documentBase, documentKey = key, sheetId = sheet });
            // The first frame starts the download, so the task exists only after it.
            game.Frames(1);
            Assert.NotNull(importer.download);
            // No frame runs during this wait. Wait would rethrow a fault of the task, so a failed
            // download must also complete normally and show its failure in the log.
            Assert.True(importer.download.Wait(TimeSpan.FromSeconds(15)), "the download did not end");
            // The downloaded text reaches the profile in frames after the download has ended, not
            // in the download itself.
            game.Frames(2);
            return new Import(game, importer);
        }
    }

    static T WithCatalogueFile<T>(string text, Func<CatalogueServer, T> use)
    {
        // The fresh Guid keeps tests that run at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"tarnhollow-heroes-{Guid.NewGuid():N}.csv");
        File.WriteAllText(file, text);
        try
        {
            // The server is disposed on leaving the try block, before the finally block deletes
            // the file it serves. Whatever needs a live server must happen inside use.
            using var server = CatalogueServer.StartNow(new Dictionary<string, string?> { ["Catalogue:File"] = file });
            return use(server);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_changed_catalogue_on_the_server_shows_up_in_the_roster()
    {
        // Replace leaves the text as it is when the searched part is missing, so an edit of this
        // hero in the packaged list makes the asserts below fail until this line follows it.
        var changed = PackagedList().Replace("1,Maren Tidewright,1,1050", "1,Maren Stormcaller,1,1250");
        using var game = new TestWorld();

        var names = WithCatalogueFile(changed, server =>
        {
            var import = Import.Run(game, server.DocumentBase);
            Assert.Empty(import.Warnings);
            MainMenuScene.StartPractice(game.World);
            game.RunFor(2.5);
            // ToDictionary throws on a repeated key, so this also requires each commanderID to
            // occur once in the match's hero list.
            return PVPManager.instance!.heroList.ToDictionary(h => h.commanderID, h => (h.commanderName, h.totalHealth));
        });

        Assert.Equal(("Maren Stormcaller", 1250), names[1]);
        Assert.Equal(10, names.Count);
    }

    [Fact]
    public void A_catalogue_that_arrives_during_a_match_is_taken_once_the_match_is_over()
    {
        var changed = PackagedList().Replace("Oswin Thornmantle", "Oswin Deeproot");
        using var game = new TestWorld();
        MainMenuScene.StartPractice(game.World);
        game.RunFor(2.5);

        var during = WithCatalogueFile(changed, server =>
        {
            Import.Run(game, server.DocumentBase);
            // Read while the match is still on, though the download has ended and two frames have
            // passed. Index 2 is hero 2, because the header takes index 0.
            return PlayerStaticData.instance!.commanderInfo[2];
        });
        // The server is already gone here, so the new name seen below must come from the text
        // downloaded during the match.
        game.World.Scene.Load(MainMenuScene.Name);
        game.Frames(3);

        Assert.StartsWith("2,Oswin Thornmantle,", during);
        Assert.StartsWith("2,Oswin Deeproot,", PlayerStaticData.instance!.commanderInfo[2]);
    }

    // The server refuses an empty "gid", so a download without a sheet id shows the address left it out.
    [Theory]
    [InlineData("0", "&gid=0")]
    [InlineData("", "")]
    public void The_embedded_default_serves_the_packaged_list_through_the_real_download(string sheet, string sheetPart)
    {
        using var game = new TestWorld();
        using var server = CatalogueServer.StartNow();

        var import = Import.Run(game, server.DocumentBase, sheet: sheet);

        // The list is kept as raw lines split at line feeds, header included, so it can be
        // compared with the packaged text split the same way.
        Assert.Equal(PackagedList().Split('\n'), import.Profile.commanderInfo);
        Assert.Empty(import.Warnings);
        Assert.Contains(game.Log, l => l.Text == $"Hero list downloaded from {server.DocumentBase}{CatalogueSettings.DefaultDocumentKey}/export?format=csv{sheetPart}");
    }

    /// <summary>
    /// A header with a malformed line, an empty answer and a web page instead of a sheet all end in
    /// the same warning.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "ID,Name\nnot,a,hero\n\n", "holds no readable hero line" },
        { "", "holds no readable hero line" },
        { "<html>sign in</html>", "holds no readable hero line" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_sheet_with_no_valid_hero_line_keeps_the_packaged_list_with_one_warning(string sheet, string warning)
    {
        using var game = new TestWorld();

        var import = WithCatalogueFile(sheet, server => Import.Run(game, server.DocumentBase));

        Assert.Equal(PackagedList().Split('\n'), import.Profile.commanderInfo);
        Assert.Contains(warning, Assert.Single(import.Warnings));
        // The packaged heroes can still be looked up by id after the sheet was turned down.
        Assert.Equal(1, import.Profile.ReturnCommanderDefinition(1).commanderID);
    }

    [Fact]
    public void The_server_down_or_a_wrong_sheet_keeps_the_packaged_list_with_one_warning()
    {
        string closedBase;
        // Starting a server and stopping it at once gives an address in the right form with no
        // server behind it.
        using (var server = CatalogueServer.StartNow()) closedBase = server.DocumentBase;
        using var running = CatalogueServer.StartNow();

        foreach (var (documentBase, sheet, expected) in new[]
                 {
                     (closedBase, "0", "Error downloading: "),
                     (running.DocumentBase, "99", "Error downloading: HTTP 404"),
                 })
        {
            // A new world for each case starts with its own log, so Single counts the warnings of
            // one download only.
            using var game = new TestWorld();
            var import = Import.Run(game, documentBase, sheet: sheet);

            // Only the start is compared, since the rest of the text for a refused connection
            // depends on the platform.
            Assert.StartsWith(expected, Assert.Single(import.Warnings));
            Assert.Equal(PackagedList().Split('\n'), import.Profile.commanderInfo);
        }
    }

    [Fact]
    public void A_test_run_downloads_nothing_and_only_hands_the_packaged_list_to_the_profile()
    {
        using var game = new TestWorld();
        var importer = PlayerTemplates.AddHeroListImporter(game.World,
            new SO_HeroCatalogueSettings { documentBase = "http://127.0.0.1:9/spreadsheets/d/", documentKey = "k", sheetId = "" });
        // Set before the first frame, because that is when the importer would start its download.
        importer.test = 1;
        var profile = PlayerTemplates.AddPlayerData(game.World);
        // Cleared so that the text found afterwards can only have been put there during the frame.
        profile.commanderTextList = null;

        game.Frames(1);

        Assert.Null(importer.download);
        Assert.Equal(PackagedList(), profile.commanderTextList);
    }

    [Fact]
    public void An_eleven_line_sheet_ending_in_a_line_feed_gives_twelve_lines_the_last_empty()
    {
        using var game = new TestWorld();
        var profile = PlayerTemplates.AddPlayerData(game.World);
        // Each of the eleven lines gets its own line feed, so splitting gives eleven lines and an
        // empty twelfth at index 11.
        var sheet = string.Join("", PackagedList().Split('\n').Take(11).Select(l => l + "\n"));

        profile.LoadHeroInfo(true, sheet);

        Assert.Equal(12, profile.commanderInfo.Length);
        Assert.Equal("", profile.commanderInfo[11]);
    }

    /// <summary>
    /// An http or https server keeps its path and gets spreadsheets/d/ added, with or without a
    /// slash at its end. A ws address leaves the packaged base in place, and a base named by the
    /// environment wins over the server.
    /// </summary>
    [Theory]
    [InlineData("http://play.test:8080", null, "http://play.test:8080/spreadsheets/d/")]
    [InlineData("https://play.test/tarnhollow/", null, "https://play.test/tarnhollow/spreadsheets/d/")]
    [InlineData("ws://play.test:8080/rt", null, "http://127.0.0.1:47800/spreadsheets/d/")]
    [InlineData("http://play.test:8080", "http://sheets.test/spreadsheets/d/", "http://sheets.test/spreadsheets/d/")]
    public void A_named_http_server_serves_the_catalogue_unless_the_environment_names_another(string server, string? documentBase, string expected)
    {
        using var game = new TestWorld();

        var settings = SO_HeroCatalogueSettings.Load(game.World,
            name => name == SO_HeroCatalogueSettings.BaseVariable ? documentBase : null, new Uri(server));

        Assert.Equal(expected, settings.documentBase);
        Assert.Equal(CatalogueSettings.DefaultDocumentKey, settings.documentKey);
    }

    /// <summary>
    /// An empty base or key counts as not set and falls back to the packaged value, but an empty
    /// sheet id is kept, as it means a download without gid. Only a null sheet falls back, to 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "http://127.0.0.1:47800/spreadsheets/d/", CatalogueSettings.DefaultDocumentKey, "0")]
    [InlineData("http://sheets.test/spreadsheets/d/", "abc", "", "http://sheets.test/spreadsheets/d/", "abc", "")]
    [InlineData("", "", "5", "http://127.0.0.1:47800/spreadsheets/d/", CatalogueSettings.DefaultDocumentKey, "5")]
    public void The_packaged_settings_match_the_server_and_the_environment_overrides_them(string? documentBase, string? key, string? sheet,
        string expectedBase, string expectedKey, string expectedSheet)
    {
        using var game = new TestWorld();
        var environment = new Dictionary<string, string?>
        {
            [SO_HeroCatalogueSettings.BaseVariable] = documentBase,
            [SO_HeroCatalogueSettings.KeyVariable] = key,
            [SO_HeroCatalogueSettings.SheetVariable] = sheet,
        };

        // The indexer throws on an unknown name, so a further variable read by Load has to be
        // added to the dictionary above.
        var settings = SO_HeroCatalogueSettings.Load(game.World, name => environment[name]);

        Assert.Equal((expectedBase, expectedKey, expectedSheet), (settings.documentBase, settings.documentKey, settings.sheetId));
        Assert.Equal(CatalogueSettings.DefaultSheetId, SO_HeroCatalogueSettings.Load(game.World, _ => null).sheetId);
    }
}
