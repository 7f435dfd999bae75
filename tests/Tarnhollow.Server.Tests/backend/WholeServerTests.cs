/*
 * Registers and logs in over HTTP, takes the session token from the cookie the login set, and
 * presents it in a hello on the realtime address. A second connection sends an altered token, and
 * the types of the two answers show which was accepted.
 */
using System.Net;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Backend;

// The backends inside the whole server: a login's session token opens the realtime hello; others are refused.
public sealed class WholeServerTests
{
    [Fact]
    public async Task The_login_session_token_is_accepted_in_the_realtime_hello()
    {
        await using var server = await TestServer.StartAsync();
        // Kept outside the handler so the test can read the session cookie after the login.
        var cookies = new CookieContainer();
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies }) { BaseAddress = server.Http };
        foreach (var script in new[] { "api/Register.php", "api/Login.php" })
        {
            using var answer = await http.PostAsync(script, new FormUrlEncodedContent([KeyValuePair.Create("username", "lee"), KeyValuePair.Create("password", "lee password")]));
            Assert.Equal("0", await answer.Content.ReadAsStringAsync());
        }
        var token = cookies.GetCookies(server.Http)["tarnhollow_session"]!.Value;

        await using var signedIn = await WireClient.ConnectAsync(server.Realtime);
        await signedIn.SendAsync(new HelloFrame("1", "lee", token));
        await using var forged = await WireClient.ConnectAsync(server.Realtime);
        // Name and version stay the same and only the token's last two characters are replaced, so
        // the token alone decides the different answer.
        await forged.SendAsync(new HelloFrame("1", "lee", token[..^2] + "xx"));

        Assert.IsType<WelcomeFrame>(await signedIn.ReceiveAsync());
        Assert.IsType<ErrorFrame>(await forged.ReceiveAsync());
    }
}
