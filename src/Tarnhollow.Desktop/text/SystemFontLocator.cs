/*
 * Looks for a regular and a bold TrueType file, going from the most explicit source to the
 * loosest: paths in environment variables, then a ranked list of usual install paths, then a scan
 * of font folders. The public Find hands the real environment, paths and folders to the internal
 * Find, which takes them as parameters and so can run on made-up ones. The path lists are lazy
 * iterators, so folders are walked only when the earlier steps gave no answer. Whichever source a
 * path came from, it is returned only after TrueTypeFile.LooksUsable has accepted it.
 */
namespace Tarnhollow.Desktop.Text;

// Finds a sans-serif TrueType face already installed on the machine. Fonts are only ever
// read from where the system keeps them; when nothing turns up the host uses BuiltInFont.
public static class SystemFontLocator
{
    /// <summary>
    /// Holds the path of a font file, not a family name; a path that fails ExistingFont counts as
    /// not set.
    /// </summary>
    public const string RegularVariable = "TARNHOLLOW_FONT";
    public const string BoldVariable = "TARNHOLLOW_FONT_BOLD";

    // Set to 1 to look only at the two variables above: how the built-in font is tried on a machine with fonts.
    public const string NoSystemFontsVariable = "TARNHOLLOW_NO_SYSTEM_FONTS";

    // Deep enough for /usr/share/fonts/truetype/<family>/<file>, shallow enough to stay quick.
    private const int ScanDepth = 3;

    // A font folder with more files than this is not worth walking at start-up.
    private const int ScanFileLimit = 20000;

    // Families known to cover Latin text well, best first; a name is matched without separators.
    private static readonly string[] PreferredFamilies =
        ["dejavusans", "liberationsans", "notosans", "opensans", "freesans", "ubuntu", "segoeui", "arial", "helvetica", "verdana"];

    // Style words that make a face wrong for plain body text.
    private static readonly string[] UnwantedStyles =
        ["italic", "oblique", "condensed", "narrow", "light", "thin", "extra", "ultra", "semi", "demi", "medium", "black", "heavy", "display"];

    /// <summary>
    /// Whenever a regular path comes back a bold one does too, if need be the same file.
    /// </summary>
    public static (string? regular, string? bold) Find()
    {
        try
        {
            // The iterators run while the inner Find walks them, so a failure in building their
            // paths also lands in this catch and reads as "nothing found".
            return Find(Environment.GetEnvironmentVariable, KnownPairs(), ScanRoots());
        }
        catch (Exception)
        {
            return (null, null);
        }
    }

    internal static (string? regular, string? bold) Find(
        Func<string, string?> environment,
        IEnumerable<(string regular, string bold)> knownPairs,
        IEnumerable<string> scanRoots)
    {
        var regular = ExistingFont(environment(RegularVariable));
        var bold = ExistingFont(environment(BoldVariable));

        // A face the player picked is never paired with another family's bold.
        if (regular is not null)
        {
            return (regular, bold ?? regular);
        }

        // Any value but empty or "0" switches this on. Regular is null by now, so a bold picked
        // alone serves for both, and with neither picked both stay null.
        if (environment(NoSystemFontsVariable) is { Length: > 0 } only && only != "0")
        {
            return (bold, bold);
        }

        foreach (var (knownRegular, knownBold) in knownPairs)
        {
            if (ExistingFont(knownRegular) is { } found)
            {
                // The first usable regular ends the search even when its partner is missing: bold
                // is then the player's choice, the partner file, or the regular file again.
                return (found, bold ?? ExistingFont(knownBold) ?? found);
            }
        }

        var (scannedRegular, scannedBold) = Scan(scanRoots);
        // With a player's bold B and a scanned pair R and S this gives (R, B). If the scan finds
        // nothing, B serves for both.
        regular = scannedRegular ?? bold;
        bold ??= scannedBold ?? regular;
        return (regular, bold);
    }

    /// <summary>
    /// The order is the preference, as the first usable regular wins. Paths are only built here,
    /// not checked. The Linux ones are offered on every system, while the Windows and Mac folder
    /// lists are empty elsewhere.
    /// </summary>
    internal static IEnumerable<(string regular, string bold)> KnownPairs()
    {
        string[] linuxFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];
        (string folder, string regular, string bold)[] linuxFaces =
        [
            ("truetype/dejavu", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
            ("dejavu", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
            ("dejavu-sans-fonts", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
            ("TTF", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
            ("truetype/liberation", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
            ("truetype/liberation2", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
            ("liberation-sans", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
            ("liberation-sans-fonts", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
            ("TTF", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
            ("truetype/noto", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
            ("noto", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
            ("google-noto", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
            ("google-noto-sans-fonts", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
            ("TTF", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ];
        foreach (var root in linuxFolders)
        {
            foreach (var (folder, regular, bold) in linuxFaces)
            {
                yield return (Path.Combine(root, folder, regular), Path.Combine(root, folder, bold));
            }
        }

        foreach (var folder in WindowsFontFolders())
        {
            yield return (Path.Combine(folder, "segoeui.ttf"), Path.Combine(folder, "segoeuib.ttf"));
            yield return (Path.Combine(folder, "arial.ttf"), Path.Combine(folder, "arialbd.ttf"));
            yield return (Path.Combine(folder, "verdana.ttf"), Path.Combine(folder, "verdanab.ttf"));
            yield return (Path.Combine(folder, "tahoma.ttf"), Path.Combine(folder, "tahomabd.ttf"));
        }

        foreach (var folder in MacFontFolders())
        {
            yield return (Path.Combine(folder, "Arial.ttf"), Path.Combine(folder, "Arial Bold.ttf"));
            yield return (Path.Combine(folder, "Verdana.ttf"), Path.Combine(folder, "Verdana Bold.ttf"));
            yield return (Path.Combine(folder, "Tahoma.ttf"), Path.Combine(folder, "Tahoma Bold.ttf"));
        }
    }

    /// <summary>
    /// The order does not favour a face, since Scan ranks files from all roots together; it decides
    /// which folders are read before the file limit is reached.
    /// </summary>
    internal static IEnumerable<string> ScanRoots()
    {
        string[] roots = ["/usr/share/fonts", "/usr/local/share/fonts"];
        foreach (var root in roots)
        {
            yield return root;
        }

        if (Home() is { } home)
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }

        foreach (var folder in WindowsFontFolders().Concat(MacFontFolders()))
        {
            yield return folder;
        }
    }

    // Picks the best-named regular face under the roots, and the bold of that family if one is there.
    internal static (string? regular, string? bold) Scan(IEnumerable<string> roots)
    {
        // Names are kept without their style word so the two lists can be matched:
        // "NotoSans-Regular" and "NotoSans-Bold" both become "notosans".
        var regulars = new List<(string path, string name)>();
        var bolds = new List<(string path, string name)>();
        foreach (var path in TrueTypeFiles(roots))
        {
            var name = Squash(Path.GetFileNameWithoutExtension(path));
            if (!name.Contains("sans", StringComparison.Ordinal) || UnwantedStyles.Any(name.Contains))
            {
                continue;
            }

            var boldAt = name.IndexOf("bold", StringComparison.Ordinal);
            if (boldAt < 0)
            {
                regulars.Add((path, name.EndsWith("regular", StringComparison.Ordinal) ? name[..^"regular".Length] : name));
            }
            else if (boldAt + "bold".Length == name.Length)
            {
                // Bold has to end the name; a file with anything after it goes into neither list.
                bolds.Add((path, name[..boldAt]));
            }
        }

        // Only the best-ranked candidates are opened, to tell a real font from a file that merely is named like one.
        var regular = regulars.OrderBy(r => Rank(r.name)).ThenBy(r => r.path, StringComparer.Ordinal)
            .FirstOrDefault(r => TrueTypeFile.LooksUsable(r.path));
        // When no candidate passes, FirstOrDefault gives a tuple of nulls, so the path is what
        // tells.
        if (regular.path is null)
        {
            return (null, bolds.OrderBy(b => Rank(b.name)).ThenBy(b => b.path, StringComparer.Ordinal)
                .Select(b => b.path).FirstOrDefault(TrueTypeFile.LooksUsable));
        }

        // The family must match exactly. Sorting by path makes the choice among several copies
        // independent of the order the file system lists them in.
        var bold = bolds.Where(b => b.name == regular.name).Select(b => b.path).Order(StringComparer.Ordinal)
            .FirstOrDefault(TrueTypeFile.LooksUsable);
        return (regular.path, bold ?? regular.path);
    }

    private static IEnumerable<string> TrueTypeFiles(IEnumerable<string> roots)
    {
        // Skipping only system entries replaces the default, which skips hidden ones as well, so
        // hidden folders are walked. Ignoring case also finds ".TTF" on case-sensitive systems.
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = ScanDepth,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseInsensitive,
            AttributesToSkip = FileAttributes.System,
        };
        // Counts across all roots together, not for each one.
        var seen = 0;
        foreach (var root in roots.Distinct(StringComparer.Ordinal))
        {
            // Files are gathered first because C# allows no yield return inside a try that has a
            // catch.
            List<string> files = [];
            try
            {
                if (!Directory.Exists(root))
                {
                    continue;
                }

                foreach (var file in Directory.EnumerateFiles(root, "*.ttf", options))
                {
                    if (++seen > ScanFileLimit)
                    {
                        break;
                    }

                    files.Add(file);
                }
            }
            catch (Exception)
            {
                // An unreadable or vanishing folder just contributes what was read before it failed.
            }

            foreach (var file in files)
            {
                yield return file;
            }

            // The break above left only the inner loop; this ends the whole walk, after the files
            // already gathered were handed on.
            if (seen > ScanFileLimit)
            {
                yield break;
            }
        }
    }

    // Lower is better: proportional before monospaced, known families in their order, then
    // shorter (plainer) names.
    private static (bool mono, int family, int length) Rank(string family)
    {
        // Tuples compare field by field and false sorts before true: "notosans" gives (false, 2,
        // 8) and beats "notosansmono" with (true, 10, 12).
        var known = Array.IndexOf(PreferredFamilies, family);
        return (family.Contains("mono", StringComparison.Ordinal), known < 0 ? PreferredFamilies.Length : known, family.Length);
    }

    /// <summary>
    /// Family and style words in the lists above must be written in this form, lower case without
    /// separators, or they never match.
    /// </summary>
    private static string Squash(string name) =>
        string.Concat(name.Where(char.IsLetterOrDigit)).ToLowerInvariant();

    // An existing file that holds a font the rasteriser can safely read.
    private static string? ExistingFont(string? path)
    {
        // A path that throws counts as no font, so the search goes on to the next one. The full
        // path keeps a relative one valid if the current directory changes later.
        try
        {
            return !string.IsNullOrWhiteSpace(path) && File.Exists(path) && TrueTypeFile.LooksUsable(path) ? Path.GetFullPath(path) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static string? Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An empty folder would turn the combined paths into relative ones, so it becomes null and
        // callers skip it.
        return string.IsNullOrEmpty(home) ? null : home;
    }

    private static IEnumerable<string> WindowsFontFolders()
    {
        if (!OperatingSystem.IsWindows())
        {
            yield break;
        }

        var system = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(system))
        {
            yield return system;
        }

        // Often the same folder as above; TrueTypeFiles drops the repeat only if both are spelled
        // identically.
        var windows = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windows))
        {
            yield return Path.Combine(windows, "Fonts");
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(local))
        {
            yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        }
    }

    private static IEnumerable<string> MacFontFolders()
    {
        if (!OperatingSystem.IsMacOS())
        {
            yield break;
        }

        // Listed before its parent, so KnownPairs tries it first. A scan of the parent reaches it
        // again, and its files then count twice towards the limit.
        yield return "/System/Library/Fonts/Supplemental";
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        if (Home() is { } home)
        {
            yield return Path.Combine(home, "Library", "Fonts");
        }
    }
}
