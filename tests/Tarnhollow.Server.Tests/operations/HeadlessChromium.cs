using OpenQA.Selenium.Chrome;

namespace Tarnhollow.Server.Tests.Operations;

/// <summary>
/// Debian's chromium driven headless through its chromium-driver, with a profile of its own that is removed after.
/// Missing, the tests that need it skip, unless TARNHOLLOW_REQUIRE_BROWSER=1 (as in CI) says it must be there.
/// </summary>
public sealed class HeadlessChromium : IDisposable
{
    const string Browser = "/usr/bin/chromium";
    const string Driver = "/usr/bin/chromedriver";
    readonly string profile = Directory.CreateTempSubdirectory("tarnhollow-chromium-").FullName;

    public ChromeDriver Page { get; }

    public static string? MissingReason()
    {
        string? missing = !File.Exists(Browser) ? $"{Browser} is not installed (Debian package chromium)"
            : !File.Exists(Driver) ? $"{Driver} is not installed (Debian package chromium-driver)"
            : null;
        if (missing != null && Environment.GetEnvironmentVariable("TARNHOLLOW_REQUIRE_BROWSER") == "1")
            throw new InvalidOperationException("A browser is required here: " + missing);
        return missing;
    }

    public HeadlessChromium()
    {
        // The driver is named outright, so nothing goes looking for one (or for a browser) to download.
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver), Path.GetFileName(Driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = Browser };
        options.AddArguments("--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--disable-dev-shm-usage", "--window-size=1100,900", $"--user-data-dir={profile}");
        if (Environment.UserName == "root") options.AddArgument("--no-sandbox");
        Page = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public void Dispose()
    {
        Page.Quit();
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
