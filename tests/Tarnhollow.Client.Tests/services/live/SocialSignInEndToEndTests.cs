/*
 * Starts a real IdentityServer on loopback in each test; it serves both the provider addresses
 * (connect/, graph/) and the backend (api/) from one root. The game tests then build a
 * SignedInGame on that root, begin a login and call Until, which steps the world while TestBrowser
 * and the transfers work on other threads. The remaining tests use DesktopOAuthClient or plain
 * HTTP directly, so that they can send altered codes, states, redirects and tokens and read the
 * refusal itself. The server has to be running first, because its root is built into the
 * endpoints.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Web;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>
/// Social sign-in for real on loopback: the development identity provider, the game's desktop OAuth client with the
/// browser step done by the test, the backend verifying the token it is given, and the login screen on top.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class SocialSignInEndToEndTests
{
    /// <summary>
    /// The id the provider reports for the browser's default account. It has 21 digits, one more
    /// than a registration user name keeps, so the cut to 20 characters is visible.
    /// </summary>
    const string TesterId = "100000000000000000001";

    /// <summary>
    /// Paths are appended by plain concatenation, so root must end in a slash.
    /// </summary>
    static OAuthEndpoints Endpoints(string root) =>
        new(new Uri(root + "connect/authorize"), new Uri(root + "connect/token"), new Uri(root + "graph/"));

    static readonly HttpClient Http = new();

    /// <summary>
    /// Starts on the login screen with nobody signed in; a test has to begin the login itself and
    /// then wait with Until.
    /// </summary>
    sealed class SignedInGame : IDisposable
    {
        public readonly OnlineGame Online;
        public readonly TestBrowser Browser = new();

        public SignedInGame(string root)
        {
            Online = new OnlineGame(root);
            var login = WorldSettings.Of(Online.World).Login;
            // Sends the exchange of the Google code to the local server as well.
            login.GoogleTokenRoot = root;
            var manager = Online.World.Create("SNSManager").AddComponent<SNSManager>();
            // The factories are in place before the login scene loads, because a stored login can
            // start as soon as that screen opens. Facebook's client gets null where Google's gets
            // a secret.
            manager.facebookClient = () => new DesktopFacebookClient(Online.World,
                new DesktopOAuthClient(Endpoints(root), "tarnhollow-facebook-desktop", null, Browser, Http), Http);
            manager.googleClient = () => new DesktopGoogleSignIn(
                new DesktopOAuthClient(Endpoints(root), login.GoogleOauthId, login.GoogleOauthSecret, Browser, Http), Http);
            manager.googleWebClientId = login.GoogleOauthId;
            Online.World.Scene.Load(LoginScene.Name);
            Online.World.Step(1f / 60);
        }

        /// <summary>
        /// Looked up again on every call, so it works only while the login scene is loaded; once
        /// the menu has replaced it there is no canvas to find.
        /// </summary>
        public C_Login Login => Online.World.Scene.Find("LoginCanvas")!.GetComponent<C_Login>()!;

        // Frames on the virtual clock while the sign-in runs on the network side; bounded in real time.
        public void Until(Func<bool> done, string what)
        {
            // Real time, because the virtual clock moves 1/60 s per pass however long the network
            // takes.
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "timed out waiting for " + what);
                // Reports a failed browser step at once with its own exception, instead of as a
                // timeout 30 seconds later.
                if (Browser.Running.IsFaulted) Assert.Fail("the browser step failed: " + Browser.Running.Exception);
                Task[] flying;
                // Copied under the list's own lock, since transfers can come and go on other
                // threads while the wait below reads the tasks.
                lock (Online.Queue.transfersInFlight) flying = [.. Online.Queue.transfersInFlight];
                // Pauses for about 10 ms at most, and not at all if one of the tasks has already
                // finished. WaitAny does not rethrow a task's failure, which is why the browser is
                // checked separately above.
                Task.WaitAny([.. flying, Browser.Running, Task.Delay(10)]);
                Online.World.Step(1f / 60);
            }
        }

        public void Dispose() => Online.Dispose();
    }

    [Fact]
    public async Task Facebook_signs_in_through_the_provider_page_and_the_backend_answers_a_login_result()
    {
        await using var server = await IdentityServer.StartAsync();
        // Disposed in reverse order, so the game shuts down while the server is still up.
        using var game = new SignedInGame(server.Root);

        game.Login.LoginFacebook();
        game.Until(() => game.Online.World.Scene.ActiveSceneName == MainMenuScene.Name, "the menu");

        var profile = game.Online.Profile;
        Assert.True(profile.isLoggedIn);
        Assert.Equal(TesterId, profile.facebookID);
        Assert.Equal("Tess Tester", profile.thisPlayer.playername);
        Assert.True(long.Parse(profile.thisPlayer.id) > 0);
        // The stored login type is 1 for Facebook, 2 for Google and 0 for a password.
        Assert.Equal(1, game.Online.World.Preferences.GetInt(C_Login.pp_lastLoginType));
        Assert.StartsWith("Bearer ", game.Online.Queue.authHeaders["Authorization"]);
        Assert.Equal(1, game.Browser.SignInPagesSeen);
        // Exactly one redirect reached the listener, and it was accepted.
        Assert.Equal([HttpStatusCode.OK], game.Browser.LoopbackAnswers);
        var opened = HttpUtility.ParseQueryString(game.Browser.Opened.Single().Query);
        Assert.Equal(("S256", "code"), (opened["code_challenge_method"], opened["response_type"]));
        // The state is random for each sign-in, so it is read from the opened address before the
        // log is searched for it.
        Assert.DoesNotContain(game.Online.Game.Log, l => l.Text.Contains(opened["state"]!) || l.Text.Contains("access_token"));
    }

    [Fact]
    public async Task The_facebook_adapter_reads_friends_a_picture_and_shares_against_the_provider()
    {
        await using var server = await IdentityServer.StartAsync();
        using var game = new SignedInGame(server.Root);
        var manager = SNSManager.instance!;
        var signedIn = false;
        // Signs in through the manager rather than the screen, so no backend login or scene change
        // is involved.
        manager.LoginToSNS(SNSManager.SNS.Facebook, () => signedIn = true);
        game.Until(() => signedIn, "the sign-in");
        var facebook = (I_SNS_FB)manager.GetSNSInterface(SNSManager.SNS.Facebook)!;

        // Null means the callback has not run yet; true or false is its answer.
        bool? friends = null;
        facebook.InitializeFriendsList(r => friends = r);
        game.Until(() => friends != null, "the friends");
        Engine.PixelImage? picture = null;
        // A separate flag marks the callback, because the picture itself may be null and could not
        // tell "no picture" from "not yet".
        var pictured = false;
        facebook.GetUserProfilePic("100000000000000000002", p => { picture = p; pictured = true; });
        game.Until(() => pictured, "the picture");
        string? shared = null, posted = null, published = null;
        facebook.ShareLink("Tarnhollow", "Come and play", "https://example.test/play", "", r => shared = r);
        facebook.RequestPublishPermissions(r => published = r);
        game.Until(() => shared != null && published != null, "the share and the permission");
        // Posted only after the permission request has been answered.
        manager.ShareScreenshot("A match", r => posted = r);
        game.Until(() => posted != null, "the photo post");

        Assert.True(friends);
        Assert.Equal([("100000000000000000002", "Fred Friend")], facebook.friendList.Select(f => (f.snsID, f.snsName)));
        Assert.Equal((16, 16), (picture!.Width, picture.Height));
        Assert.Equal(("", "", ""), (shared, published, posted));
    }

    [Fact]
    public async Task Google_registers_with_the_first_20_characters_then_logs_in_and_a_second_run_finds_the_same_account()
    {
        await using var server = await IdentityServer.StartAsync();
        string firstId;
        using (var game = new SignedInGame(server.Root))
        {
            // Switches to registration, so this Google sign-in creates the account and then logs
            // in to it.
            game.Login.SwitchMode();
            game.Login.LoginGoogle();
            game.Until(() => game.Online.World.Scene.ActiveSceneName == MainMenuScene.Name, "the menu");

            var profile = game.Online.Profile;
            Assert.Equal(TesterId, profile.googleID);
            // Only the registration carries google_token; the login that follows sends social and
            // token instead. The 21-digit id arrives without its last digit.
            Assert.Equal(TesterId[..20], game.Online.Backend.requests.Single(r => r.Fields.Any(f => f.Name == "google_token")).Fields.Single(f => f.Name == "username").Value);
            Assert.Equal(2, game.Online.World.Preferences.GetInt(C_Login.pp_lastLoginType));
            // One authorisation for the registration and one for the login. The second asks for
            // prompt=none, meaning no page may be shown, and succeeds on the cookie the same
            // TestBrowser kept from the first.
            Assert.Equal(2, game.Browser.Opened.Count);
            Assert.Equal("none", HttpUtility.ParseQueryString(game.Browser.Opened[1].Query)["prompt"]);
            firstId = profile.thisPlayer.id;
        }
        // A new game with a new, cookieless browser, left in login mode: the account must be found
        // through the Google id alone.
        using (var again = new SignedInGame(server.Root))
        {
            again.Login.LoginGoogle();
            again.Until(() => again.Online.World.Scene.ActiveSceneName == MainMenuScene.Name, "the menu again");
            Assert.Equal(firstId, again.Online.Profile.thisPlayer.id);
        }

        // Neither side logs a secret: the client secret, the test password, a code or a token.
        var serverLog = string.Concat(Directory.GetFiles(Path.Combine(server.DataFolder, "logs")).Select(ReadShared));
        // Shows that the logs really were read, so the absence checks below cannot pass on empty
        // text.
        Assert.Contains("Social sign-in of account", serverLog);
        foreach (var secret in new[] { new LoginSettings().GoogleOauthSecret, "tester-password", "code_verifier", "access_token\":" })
            Assert.DoesNotContain(secret, serverLog);
    }

    /// <summary>
    /// The server is still running and may hold its log open for writing. Sharing ReadWrite allows
    /// that; File.ReadAllText shares only reading and can fail on Windows.
    /// </summary>
    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public async Task The_keys_are_made_once_kept_for_the_owner_only_and_a_token_outlives_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-identity-keys-").FullName;
        try
        {
            string token, keys;
            int port;
            // The block disposes the first server before the second starts, which frees the port
            // for reuse.
            await using (var first = await IdentityServer.StartAsync(folder))
            {
                var client = new DesktopOAuthClient(Endpoints(first.Root), "tarnhollow-facebook-desktop", null, new TestBrowser(), Http);
                token = (await client.RedeemAsync(await client.AuthorizeAsync("openid profile", false, CancellationToken.None), CancellationToken.None)).AccessToken;
                keys = File.ReadAllText(Path.Combine(folder, "identity-signing.pem"));
                port = new Uri(first.Root).Port;
            }
            // Unix file modes cannot be read on Windows.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "identity-signing.pem")));

            // The same address: a token names the provider that issued it.
            await using var second = await IdentityServer.StartAsync(folder, port);
            Assert.Equal(keys, File.ReadAllText(Path.Combine(folder, "identity-signing.pem")));
            // The token came from the first server, so the second accepts it only if it loaded the
            // same signing key and has the same address.
            using var me = new HttpRequestMessage(HttpMethod.Get, second.Root + "graph/me");
            me.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var answer = await Http.SendAsync(me);
            Assert.Contains(TesterId, await answer.Content.ReadAsStringAsync());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_loopback_listener_refuses_a_redirect_with_another_state_and_keeps_waiting()
    {
        await using var server = await IdentityServer.StartAsync();
        // Turns state=abc into state=xabc while leaving the code intact, so the state alone is
        // wrong.
        var browser = new TestBrowser { Tamper = u => new Uri(u.ToString().Replace("state=", "state=x")) };
        var client = new DesktopOAuthClient(Endpoints(server.Root), "tarnhollow-facebook-desktop", null, browser, Http);
        using var cancel = new CancellationTokenSource();

        var authorizing = client.AuthorizeAsync("openid profile", silent: false, cancel.Token);
        // Once the browser step ends, the listener has already answered; only then does an
        // unfinished authorisation prove that it kept waiting.
        await browser.Running.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(authorizing.IsCompleted);
        cancel.Cancel();

        // A listener that ignored the cancellation would end in a TimeoutException, which is not
        // accepted here.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => authorizing.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal([HttpStatusCode.BadRequest], browser.LoopbackAnswers);
    }

    [Fact]
    public async Task A_code_redeemed_with_another_verifier_is_refused_and_a_code_redeems_once()
    {
        await using var server = await IdentityServer.StartAsync();
        var browser = new TestBrowser();
        var client = new DesktopOAuthClient(Endpoints(server.Root), "tarnhollow-facebook-desktop", null, browser, Http);
        var code = await client.AuthorizeAsync("openid profile", silent: false, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));
        // The listener answered once and closed.
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetAsync(code.RedirectUri + "?state=again&code=again"));

        // Only the last two characters of the verifier change, so its length stays valid. This
        // goes first because it also shows that a failed attempt does not use up the code: the
        // next redemption succeeds.
        var wrong = await Assert.ThrowsAsync<OAuthException>(() => client.RedeemAsync(code with { CodeVerifier = code.CodeVerifier[..^2] + "xx" }, CancellationToken.None));
        Assert.Equal("invalid_grant", wrong.Error);
        var tokens = await client.RedeemAsync(code, CancellationToken.None);
        Assert.NotEmpty(tokens.AccessToken);
        Assert.Equal("invalid_grant", (await Assert.ThrowsAsync<OAuthException>(() => client.RedeemAsync(code, CancellationToken.None))).Error);
    }

    /// <summary>
    /// The first case has a foreign host; the second is on loopback but has the wrong path.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example.test/callback")]
    [InlineData("http://127.0.0.1:9/elsewhere")]
    public async Task An_authorisation_for_a_foreign_redirect_is_refused_without_going_there(string redirect)
    {
        await using var server = await IdentityServer.StartAsync();
        // With automatic redirects on, the client would follow a redirect and hide the very answer
        // being tested.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        // The S256 challenge is the SHA-256 of the verifier in URL-safe Base64: 32 bytes give 44
        // characters, and 43 once the padding is trimmed.
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(new string('v', 43)))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Everything except the redirect is well formed, so the refusal can only be about the
        // redirect.
        var query = $"response_type=code&client_id=tarnhollow-facebook-desktop&scope=openid&state=s1&code_challenge={challenge}&code_challenge_method=S256&redirect_uri={Uri.EscapeDataString(redirect)}";

        using var answer = await http.GetAsync(server.Root + "connect/authorize?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Null(answer.Headers.Location);
    }

    /// <summary>
    /// Covers a forged login token, an empty one, and a forged token on the registration form,
    /// which has different fields.
    /// </summary>
    [Theory]
    [InlineData("social=facebook&game_id=1&token=forged-token")]
    [InlineData("social=google&game_id=1&token=")]
    [InlineData("google_token=forged&username=mallory&email=m%40example.test")]
    public async Task The_backend_refuses_a_token_the_provider_does_not_vouch_for(string form)
    {
        await using var server = await IdentityServer.StartAsync();
        using var http = new HttpClient();

        using var answer = await http.PostAsync(server.Root + "api/oauth/social",
            new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        // A refusal must not leave a session behind, neither as a cookie nor as a token in the
        // body.
        Assert.False(answer.Headers.Contains("Set-Cookie"));
        Assert.DoesNotContain("access_token", await answer.Content.ReadAsStringAsync());
    }
}
