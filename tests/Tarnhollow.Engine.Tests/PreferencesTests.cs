/*
 * Checks that a Preferences store keeps its values across instances, protects its file on disk and
 * copes with damaged contents. Each test opens a store, changes it and calls Save, then opens a
 * second store on the same path, so what it reads back has come through the file. The folder name
 * holds a new GUID for each test instance, and Dispose removes it. Log lines are recorded from the
 * constructor on, so a test can also check what a load or save reported.
 */
namespace Tarnhollow.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), $"tarnhollow-prefs-{Guid.NewGuid():N}");
    readonly GameLog log = GameLog.Silent();
    readonly LogRecorder lines;

    /// <summary>
    /// Assigned here because a field initialiser cannot read another instance field such as log.
    /// </summary>
    public PreferencesTests() => lines = new LogRecorder(log);

    public void Dispose()
    {
        // The permissions test returns early on Windows without creating the folder, and
        // Directory.Delete throws when the folder is missing.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Most tests save without creating these two levels first, so the store has to make them
    /// itself.
    /// </summary>
    string FilePath => Path.Combine(folder, "nested", "preferences.json");

    Preferences Open() => new(FilePath, log);

    [Fact]
    public void The_file_is_readable_by_its_owner_only_even_when_it_was_open_before()
    {
        if (OperatingSystem.IsWindows()) return;
        var prefs = Open();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{}");
        // The old file starts as rw-r--r-- and the leftover temporary file as rw-rw-rw-, so a save
        // that kept either mode would fail the check below.
        File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);
        File.WriteAllText(FilePath + ".tmp", "left over");
        File.SetUnixFileMode(FilePath + ".tmp", (UnixFileMode)0b110_110_110);
        prefs.SetString("loginPassword", "sealed");

        Assert.True(prefs.Save());

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Equal("sealed", Open().GetString("loginPassword"));
    }

    [Fact]
    public void Texts_and_integers_round_trip_through_a_new_store_on_the_same_file()
    {
        var prefs = Open();
        prefs.SetString("Name", "Ada \"the\" Brave ✓ {0}");
        prefs.SetString("Empty", "");
        prefs.SetInt("Gold", -42);
        prefs.SetInt("Max", int.MaxValue);
        // Name2 is an integer first and a text after, so the later write must replace the type
        // too: GetInt then gives its fallback, 5.
        prefs.SetInt("Name2", 7);
        prefs.SetString("Name2", "replaced");
        Assert.True(prefs.Save());

        var again = Open();

        Assert.Equal("Ada \"the\" Brave ✓ {0}", again.GetString("Name"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "default"));
        Assert.Equal(-42, again.GetInt("Gold"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal("replaced", again.GetString("Name2"));
        Assert.Equal(5, again.GetInt("Name2", 5));
        Assert.Equal("none", again.GetString("Gold", "none"));
        Assert.Equal(9, again.GetInt("Missing", 9));
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void A_deleted_key_is_gone_now_and_after_saving()
    {
        var prefs = Open();
        prefs.SetInt("Keep", 1);
        prefs.SetInt("Drop", 2);
        prefs.Save();
        Assert.True(prefs.HasKey("Drop"));

        prefs.DeleteKey("Drop");
        Assert.False(prefs.HasKey("Drop"));
        Assert.Equal(0, prefs.GetInt("Drop"));
        prefs.Save();

        var again = Open();
        Assert.False(again.HasKey("Drop"));
        Assert.True(again.HasKey("Keep"));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file_whole()
    {
        var prefs = Open();
        prefs.SetString("Hero", "first");
        prefs.SetInt("Level", 3);
        prefs.Save();
        var before = File.ReadAllText(FilePath);

        prefs.SetString("Hero", "second");
        prefs.SetInt("Level", 4);
        // The exception is thrown inside Save, which has to catch it, log one error and return
        // false while the file still holds "first" and 3.
        prefs.beforeRename = () => throw new IOException("power cut");
        Assert.False(prefs.Save());

        Assert.Equal(before, File.ReadAllText(FilePath));
        var again = Open();
        Assert.Equal("first", again.GetString("Hero"));
        Assert.Equal(3, again.GetInt("Level"));
        Assert.Contains("power cut", Assert.Single(lines.At(LogLevel.Error)));

        // The failed save keeps the changes in memory, so a second attempt without the hook writes
        // "second".
        prefs.beforeRename = null;
        Assert.True(prefs.Save());
        Assert.Equal("second", Open().GetString("Hero"));
    }

    /// <summary>
    /// The rows are a string cut off midway, text that is not JSON, an empty file, and valid JSON
    /// whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"Hero\": \"half")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void A_corrupt_file_starts_an_empty_store_with_a_warning(string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, contents);

        var prefs = Open();

        Assert.False(prefs.HasKey("Hero"));
        Assert.Single(lines.At(LogLevel.Warning));
        prefs.SetString("Hero", "fresh");
        Assert.True(prefs.Save());
        Assert.Equal("fresh", Open().GetString("Hero"));
    }
}
