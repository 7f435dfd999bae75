using System.Net;
using System.Text.RegularExpressions;
using System.Web;
using Tarnhollow.Client.Services;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>
/// The browser step done by the test: it follows the authorisation address, fills in the provider's sign-in page
/// with a test account as a person would, follows the redirects and finally delivers the redirect to the game's
/// loopback listener. <see cref="Tamper"/> may change that last address first.
/// </summary>
sealed class TestBrowser(string userName = "tester", string password = "tester-password") : ISystemBrowser
{
    readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() });

    public Func<Uri, Uri> Tamper = redirect => redirect;
    public readonly List<Uri> Opened = [];
    public readonly List<HttpStatusCode> LoopbackAnswers = [];
    public Task Running { get; private set; } = Task.CompletedTask;
    public int SignInPagesSeen;

    public void Open(Uri address)
    {
        Opened.Add(address);
        Running = Task.Run(() => Follow(address));
    }

    async Task Follow(Uri address)
    {
        for (var hop = 0; hop < 10; hop++)
        {
            if (address.Host == "127.0.0.1" && address.AbsolutePath == "/callback")
            {
                using var delivered = await http.GetAsync(Tamper(address));
                LoopbackAnswers.Add(delivered.StatusCode);
                return;
            }
            using var answer = await http.GetAsync(address);
            if (answer.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Found or HttpStatusCode.SeeOther)
            {
                address = new Uri(address, answer.Headers.Location!);
                continue;
            }
            var page = await answer.Content.ReadAsStringAsync();
            var returnUrl = Regex.Match(page, "name=\"returnUrl\" value=\"([^\"]*)\"");
            Assert.True(returnUrl.Success, $"not a sign-in page at {address}: {(int)answer.StatusCode} {page}");
            SignInPagesSeen++;
            using var posted = await http.PostAsync(new Uri(address, "/connect/signin"), new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["returnUrl"] = HttpUtility.HtmlDecode(returnUrl.Groups[1].Value),
                ["username"] = userName,
                ["password"] = password,
            }));
            address = new Uri(address, posted.Headers.Location!);
        }
        Assert.Fail("the sign-in did not come back within ten steps");
    }
}
