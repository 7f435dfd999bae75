/*
 * Checks which font files are chosen, given environment variables, a list of regular and bold
 * pairs, and folders to scan. Font and NotAFont write small files into a temporary folder, and
 * Environment stands in for the real variables, so the result does not depend on the machine.
 * xUnit makes a new instance for each test, which gives it a fresh folder that Dispose removes.
 */
using Tarnhollow.Desktop.Text;

namespace Tarnhollow.Desktop.Tests.Text;

public sealed class SystemFontLocatorTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The file has a font's header and table names, enough for the locator to accept it.
    /// </summary>
    string Font(string name)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, TrueTypeFileTests.FakeFont(0x00010000u, "cmap", "head", "hhea", "hmtx", "maxp", "glyf"));
        return path;
    }

    string NotAFont(string name)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "these bytes are not a font");
        return path;
    }

    /// <summary>
    /// A name that is not listed yields null, as an unset variable does: FirstOrDefault then
    /// returns an empty tuple.
    /// </summary>
    static Func<string, string?> Environment(params (string name, string value)[] values) =>
        name => values.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void A_chosen_file_that_is_not_a_font_is_passed_over_for_the_systems()
    {
        var regular = Font("SystemSans.ttf");
        var bold = Font("SystemSans-Bold.ttf");

        var found = SystemFontLocator.Find(Environment((SystemFontLocator.RegularVariable, NotAFont("mine.ttf"))), [(regular, bold)], []);

        Assert.Equal((regular, bold), found);
    }

    /// <summary>
    /// The bold variable is left unset. The chosen file fills both places, and the valid pair on
    /// offer is not used, so weights from different families are not mixed.
    /// </summary>
    [Fact]
    public void A_chosen_font_is_used_for_both_weights_when_no_bold_is_chosen()
    {
        var mine = Font("Mine.ttf");

        var found = SystemFontLocator.Find(Environment((SystemFontLocator.RegularVariable, mine)), [(Font("Other.ttf"), Font("Other-Bold.ttf"))], []);

        Assert.Equal((mine, mine), found);
    }

    [Fact]
    public void Without_system_fonts_only_the_chosen_files_count()
    {
        var env = Environment((SystemFontLocator.RegularVariable, NotAFont("mine.ttf")), (SystemFontLocator.NoSystemFontsVariable, "1"));

        // The arguments are evaluated first, so the two valid fonts already lie in the folder when
        // the search starts. The nulls therefore show that both the listed pair and the folder
        // scan are switched off.
        var found = SystemFontLocator.Find(env, [(Font("SystemSans.ttf"), Font("SystemSans-Bold.ttf"))], [folder]);

        Assert.Equal((null, null), found);
    }

    /// <summary>
    /// By name the false font comes before the real one, so a scan in that order has to go on after
    /// a bad file. With no bold file in the folder, the regular one serves for both weights.
    /// </summary>
    [Fact]
    public void A_scan_skips_files_named_like_fonts_that_are_not()
    {
        NotAFont("AaaSans.ttf");
        var real = Font("ZzzSans.ttf");

        Assert.Equal((real, real), SystemFontLocator.Find(Environment(), [], [folder]));
    }
}
