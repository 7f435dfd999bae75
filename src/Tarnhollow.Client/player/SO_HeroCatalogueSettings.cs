namespace Tarnhollow.Client.Player;

/// <summary>
/// Where the hero catalogue is downloaded from: the documents' base address (ending in "/spreadsheets/d/"), the
/// published sheet's document key and its sheet id (empty for the document's first sheet). The defaults come with
/// the build, in the packaged "HeroCatalogueSettings" resource, and point at the local server; the environment
/// variables below override them one by one.
/// </summary>
public sealed class SO_HeroCatalogueSettings
{
    public const string Resource = "HeroCatalogueSettings";
    public const string BaseVariable = "TARNHOLLOW_CATALOGUE_BASE";
    public const string KeyVariable = "TARNHOLLOW_CATALOGUE_KEY";
    public const string SheetVariable = "TARNHOLLOW_CATALOGUE_SHEET";

    public string documentBase { get; set; } = "";
    public string documentKey { get; set; } = "";
    public string sheetId { get; set; } = "";

    /// <summary>
    /// The packaged settings, with the documents of <paramref name="server"/> when it is an http(s) server the player
    /// named, and what <paramref name="environment"/> sets laid over both.
    /// </summary>
    public static SO_HeroCatalogueSettings Load(Tarnhollow.Engine.World world, Func<string, string?> environment, Uri? server = null)
    {
        var settings = world.Resources.LoadJson<SO_HeroCatalogueSettings>(Resource) ?? new SO_HeroCatalogueSettings();
        if (server is { IsAbsoluteUri: true, Scheme: "http" or "https" })
            settings.documentBase = new Uri(server, server.AbsolutePath.TrimEnd('/') + "/spreadsheets/d/").ToString();
        if (environment(BaseVariable) is { Length: > 0 } documentBase) settings.documentBase = documentBase;
        if (environment(KeyVariable) is { Length: > 0 } key) settings.documentKey = key;
        // Set but empty means the document's first sheet.
        if (environment(SheetVariable) is { } sheet) settings.sheetId = sheet;
        return settings;
    }
}
