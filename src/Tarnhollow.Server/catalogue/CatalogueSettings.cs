using Microsoft.Extensions.Configuration;

namespace Tarnhollow.Server.Catalogue;

/// <summary>
/// The "Catalogue" settings: the document key and sheet id the export answers for, and the CSV file it serves
/// (the packaged hero list when none is named). The defaults are those the game's own settings point at.
/// </summary>
public sealed record CatalogueSettings(string DocumentKey, string SheetId, string? File)
{
    public const string Section = "Catalogue";
    public const string DefaultDocumentKey = "1TarnhollowHeroCatalogue-Embedded_Default000";
    public const string DefaultSheetId = "0";

    public static CatalogueSettings From(IConfiguration configuration)
    {
        var section = configuration.GetSection(Section);
        return new CatalogueSettings(
            section["DocumentKey"] is { Length: > 0 } key ? key : DefaultDocumentKey,
            section["SheetId"] ?? DefaultSheetId,
            section["File"] is { Length: > 0 } file ? file : null);
    }
}
