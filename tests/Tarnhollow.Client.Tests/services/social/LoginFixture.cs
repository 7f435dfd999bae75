/*
 * Wires a World from QueueFixture to fake social clients and scripted HTTP, so login tests run
 * without a network. A test builds the fixture, changes Answers or Preferences as needed, calls
 * Open to load the login scene, then types, clicks and advances frames before reading Sent,
 * Profile or Scene. With the default answers, password and social logins both succeed.
 */
using System.Net;
using System.Web;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services.Social;

/// <summary>
/// The login screen over a scripted backend: every request is answered from <see cref="Answers"/> by its path
/// (a missing path answers "0"), and the social client libraries are fakes. Preferences may be stored before the
/// screen opens, as a previous run would have left them.
/// </summary>
sealed class LoginFixture : IDisposable
{
    public LoginFixture()
    {
        Queue = new QueueFixture();
        // Answers is consulted at each request, so a test can replace an entry even after the
        // screen is open. The query string plays no part in the match.
        Queue.Http.Answer = sent => Answers.TryGetValue(new Uri(sent.Url).AbsolutePath, out var answer)
            ? answer(sent)
            : ScriptedHttp.Ok("0");
        Manager = World.Create("SNSManager").AddComponent<SNSManager>();
        Manager.facebookClient = () => Facebook;
        Manager.googleClient = () => Google;
        Manager.googleWebClientId = Settings.GoogleOauthId;
        Answers["/api/GetLoginInfo.php"] = _ => ScriptedHttp.Ok(PlayerRecord);
        // Registration and login share this path. A form with a social field is a login and gets a
        // user; one without it is a registration and gets resultCode 0.
        Answers["/api/oauth/social"] = sent => ScriptedHttp.Ok(Field(sent, "social") is { } social ? SocialLogin(social) : """{"resultCode":0,"message":"","data":{"player_id":9}}""");
        Answers["/" + LoginSettings.GoogleTokenPath] = _ => ScriptedHttp.Ok("""{"token_type":"Bearer","expires_in":3600,"access_token":"verified-google-access","refresh_token":""}""");
    }

    public const string PlayerRecord = """{"id":"41","username":"ada","playername":"Ada","wins":"3","lost":"1","startinitialize":"1"}""";

    /// <summary>
    /// Facebook gets player 51 and anything else 52, so a test can tell which login was answered.
    /// With three dollar signs only triple braces interpolate, leaving the JSON braces literal.
    /// </summary>
    static string SocialLogin(string social) =>
        $$$"""{"message":"","user":{"id":{{{(social == "facebook" ? 51 : 52)}}},"name":"{{{social}}} player"},"access_token":{"token_type":"Bearer","expires_in":3600,"access_token":"session-{{{social}}}","refresh_token":"r"} }""";

    public QueueFixture Queue { get; }
    public World World => Queue.World;
    public LoginSettings Settings => WorldSettings.Of(World).Login;
    public Preferences Preferences => World.Preferences;
    public SNSManager Manager { get; }
    public FakeFacebook Facebook { get; } = new();
    public FakeGoogle Google { get; } = new();
    public Dictionary<string, Func<ScriptedHttp.Sent, Task<HttpResponseMessage>>> Answers { get; } = [];
    public C_Login Login => World.Scene.Find("LoginCanvas")!.GetComponent<C_Login>()!;

    public IEnumerable<ScriptedHttp.Sent> Sent => Queue.Http.sent;

    public IEnumerable<ScriptedHttp.Sent> SentTo(string path) => Sent.Where(s => new Uri(s.Url).AbsolutePath == path);

    /// <summary>
    /// Decodes the form body; null means the field was not sent, which the default social answer
    /// relies on.
    /// </summary>
    public static string? Field(ScriptedHttp.Sent sent, string name) => HttpUtility.ParseQueryString(sent.Body)[name];

    /// <summary>
    /// Stored preferences must be set before this call, because the screen acts on them as it
    /// opens. It returns the fixture for chaining.
    /// </summary>
    public LoginFixture Open()
    {
        World.Scene.Load(LoginScene.Name);
        Frames(3);
        return this;
    }

    public void Frames(int n) => Queue.Frames(n);

    public void RunFor(double seconds) => Queue.RunFor(seconds);

    public void Type(TextField field, string text) => field.Value = text;

    public void Click(System.Numerics.Vector2 at) => Queue.Game.Click(at);

    public string Scene => World.Scene.ActiveSceneName;

    public PlayerStaticData Profile => PlayerStaticData.instance!;

    public bool Logged(LogLevel level, string text) => Queue.Logged(level, text);

    public static Task<HttpResponseMessage> Answer(string text, HttpStatusCode code = HttpStatusCode.OK) => ScriptedHttp.Ok(text, code);

    public void Dispose() => Queue.Dispose();
}
