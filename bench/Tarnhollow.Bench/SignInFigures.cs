/*
 * Times the start of the loopback backends twice over one folder, then 40 full sign-ins against
 * the second instance. In each sign-in the desktop client asks ScriptedBrowser to open the
 * authorisation address, and the browser follows redirects on a background task until it has
 * requested the callback. The client then redeems the code, and the access token is posted to the
 * backend. The clock covers that whole chain.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using System.Web;
using Microsoft.AspNetCore.Builder;
using Tarnhollow.Client.Services;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench;

/// <summary>
/// Social sign-in on loopback against the development identity provider: the first start that makes its keys, a
/// later start that reads them, and whole sign-ins one after another (authorise with the sign-in page filled in
/// by a scripted browser, redeem the code with PKCE, the backend's verified "api/oauth/social").
/// </summary>
static class SignInFigures
{
    const int SignIns = 40;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-bench-signin-");
        try
        {
            var watch = Stopwatch.StartNew();
            var app = await LoopbackBackends.StartAsync(folder.FullName, identityProvider: true);
            Console.WriteLine($"sign-in: first start of backends and provider (keys made): {watch.Elapsed.TotalMilliseconds:0} ms");
            await app.StopAsync();
            await app.DisposeAsync();
            watch.Restart();
            // The same folder is passed again, so this start finds what the first one stored
            // there.
            app = await LoopbackBackends.StartAsync(folder.FullName, identityProvider: true);
            Console.WriteLine($"sign-in: a later start (keys read): {watch.Elapsed.TotalMilliseconds:0} ms");

            // The address is read from the second instance, the one that stays up for the
            // sign-ins.
            var root = app.Urls.First() + "/";
            using var http = new HttpClient();
            var endpoints = new OAuthEndpoints(new Uri(root + "connect/authorize"), new Uri(root + "connect/token"), new Uri(root + "graph/"));
            var times = new List<double>();
            for (var i = 0; i < SignIns; i++)
            {
                // A new browser brings an empty cookie jar, so no session carries over and each
                // pass has to fill in the sign-in page.
                var browser = new ScriptedBrowser();
                var client = new DesktopOAuthClient(endpoints, "tarnhollow-facebook-desktop", null, browser, http);
                // Restarted after the browser and client are built, so their construction is not
                // counted.
                watch.Restart();
                // The inner call completes first: the authorisation result is awaited, then
                // redeemed for tokens.
                var tokens = await client.RedeemAsync(await client.AuthorizeAsync("openid profile email", false, CancellationToken.None), CancellationToken.None);
                using var answer = await http.PostAsync(root + "api/oauth/social", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["social"] = "facebook", ["game_id"] = "1", ["token"] = tokens.AccessToken,
                }));
                // Checked before the time is recorded, so a refused sign-in ends the run instead
                // of counting as a fast one.
                if (!answer.IsSuccessStatusCode) throw new InvalidOperationException("the backend refused the sign-in: " + answer.StatusCode);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // The percentiles are picked by position in the sorted list: of 40 times, index 20 is
            // p50, index 36 is p90 and index 39 is the worst.
            times.Sort();
            Console.WriteLine($"sign-in: {SignIns} whole sign-ins one after another (the first after a start included): " +
                $"p50 {times[SignIns / 2]:0.0} ms, p90 {times[SignIns * 9 / 10]:0.0} ms, worst {times[^1]:0.0} ms");
            await app.StopAsync();
            await app.DisposeAsync();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // Follows the authorisation, fills in the sign-in page with the default test account, delivers the redirect.
    sealed class ScriptedBrowser : ISystemBrowser
    {
        /// <summary>
        /// Automatic redirects are off so that Follow sees each address itself and can tell when it
        /// reaches the callback. The cookie container carries the session from one request to the
        /// next.
        /// </summary>
        readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() });

        /// <summary>
        /// Returns at once and leaves the browsing to a background task, so the caller is free to
        /// wait for the redirect.
        /// </summary>
        public void Open(Uri address) => _ = Task.Run(() => Follow(address));

        async Task Follow(Uri address)
        {
            while (true)
            {
                using var answer = await http.GetAsync(address);
                // Tested after the request has been sent, because that request is what delivers
                // the code to the waiting client.
                if (address.AbsolutePath == "/callback") return;
                if (answer.Headers.Location is { } next)
                {
                    // A Location header may be relative, so it is resolved against the current
                    // address; an absolute one replaces it.
                    address = new Uri(address, next);
                    continue;
                }
                // An answer without a redirect is taken to be the sign-in page. Its hidden field
                // is HTML-encoded, so "&amp;" must become "&" again before it is posted back.
                var returnUrl = Regex.Match(await answer.Content.ReadAsStringAsync(), "name=\"returnUrl\" value=\"([^\"]*)\"").Groups[1].Value;
                using var posted = await http.PostAsync(new Uri(address, "/connect/signin"), new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["returnUrl"] = HttpUtility.HtmlDecode(returnUrl), ["username"] = "tester", ["password"] = "tester-password",
                }));
                // The answer to the post redirects onward, and the loop carries on from there with
                // the cookies it set.
                address = new Uri(address, posted.Headers.Location!);
            }
        }
    }
}
