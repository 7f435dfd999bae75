using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Tarnhollow.Server.Catalogue;

/// <summary>
/// Serves the hero catalogue as a published sheet's CSV export: "/spreadsheets/d/{key}/export?format=csv", with
/// "&amp;gid={sheet}" optional, by GET or by a POST of an empty form. The file is read on every request, so an edited
/// catalogue is served at once.
/// </summary>
public static class CatalogueEndpoints
{
    public const string ExportPath = "/spreadsheets/d/{documentKey}/export";
    public const string PackagedList = "TarnhollowHeroListImported";

    public static IEndpointRouteBuilder MapCatalogue(this IEndpointRouteBuilder app, IConfiguration configuration)
    {
        var settings = CatalogueSettings.From(configuration);
        var log = app.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Catalogue");
        log.LogInformation("Catalogue: sheet {Sheet} of document {Key} served from {Source}", settings.SheetId, settings.DocumentKey,
            settings.File ?? "the packaged hero list");
        app.MapMethods(ExportPath, [HttpMethods.Get, HttpMethods.Post],
            (string documentKey, HttpRequest request) => Export(settings, documentKey, request, log));
        return app;
    }

    static async Task<IResult> Export(CatalogueSettings settings, string documentKey, HttpRequest request, ILogger log)
    {
        if (request.Query["format"] != "csv") return Results.BadRequest("Only format=csv is exported");
        // Without a sheet id the document's first (here its only) sheet is exported.
        if (documentKey != settings.DocumentKey || request.Query.TryGetValue("gid", out var gid) && gid != settings.SheetId)
            return Results.NotFound();
        try
        {
            var text = settings.File is { } file ? await File.ReadAllTextAsync(file) : await ReadPackaged();
            return Results.Text(text, "text/csv; charset=utf-8");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Catalogue file {File} can't be read: {Problem}", settings.File, e.Message);
            return Results.Problem("The catalogue can't be read", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    static async Task<string> ReadPackaged()
    {
        await using var stream = typeof(CatalogueEndpoints).Assembly.GetManifestResourceStream(PackagedList)
            ?? throw new IOException($"The packaged resource {PackagedList} is missing");
        using var reader = new StreamReader(stream);
        return await reader.ReadToEndAsync();
    }
}
