using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>
/// A headless game whose backends and room service are real servers on loopback: it registers, signs in on the
/// login screen as a player does, and the login opens the menu, which connects. With a mode, the autoplayer presses
/// it in the menu, plays one match and goes back to the menu.
/// </summary>
sealed class SignedInGame : IDisposable
{
    /// <summary>Given a preferences file, the game starts with what an earlier run stored there.</summary>
    public SignedInGame(string backendRoot, Uri realtime, string user, int seed, MainMenuAction? autoplay = null, string? preferencesPath = null)
    {
        User = user;
        Online = new OnlineGame(backendRoot, new TestWorld(seed, preferencesPath));
        Service = new WebSocketRoomService(World, realtime);
        World.Realtime.Use(Service);
        if (autoplay is not { } mode) return;
        using (World.Enter())
        {
            var player = AutoPlayer.Begin(World, 1);
            player.mode = mode;
            player.MatchFinished += _ =>
            {
                EndText = PVPManager.instance?.endScreenText?.Value;
                if (PVPManager.instance is { } pvp) MatchEnded?.Invoke(pvp);
            };
        }
    }

    public const string Password = "secret pass";

    public string User { get; }
    public OnlineGame Online { get; }
    public World World => Online.World;
    public WebSocketRoomService Service { get; }
    public string? EndText { get; private set; }

    /// <summary>Called as the end screen shows, with the match as this game ended it.</summary>
    public Action<PVPManager>? MatchEnded { get; set; }
    public long AccountId => long.Parse(Online.Profile.thisPlayer.id);

    /// <summary>The name the other side sees: an account with no player name plays under its user name.</summary>
    public string PlayerName => Online.Profile.thisPlayer.playername;

    /// <summary>Game time this world may still run to keep its pace.</summary>
    public double Budget { get; set; }

    // Each call below runs with this world current: the backend's calls find their queue through it.

    public void Register()
    {
        using (World.Enter()) Assert.Equal("0", Online.Answer(done => Online.Backend.DoRegister(User, Password, done)));
    }

    /// <summary>Fills the login screen's fields and presses its login button; done once the menu is open.</summary>
    public void SignIn()
    {
        using var current = World.Enter();
        World.Scene.Load(LoginScene.Name);
        World.Step(1f / 60);
        var login = World.Scene.Find("LoginCanvas")!.GetComponent<C_Login>()!;
        login.username.Value = User;
        login.password.Value = Password;
        login.LoginUser();
        Online.Until(() => World.Scene.ActiveSceneName == MainMenuScene.Name, "the menu after signing in");
        // The menu fills its fields when it starts, a frame after it loads.
        World.Step(1f / 60);
    }

    /// <summary>Opens the login screen as a start does; done once its auto-login has opened the menu.</summary>
    public void StartAtLogin()
    {
        using var current = World.Enter();
        World.Scene.Load(LoginScene.Name);
        Online.Until(() => World.Scene.ActiveSceneName == MainMenuScene.Name, "the menu after the auto-login");
        World.Step(1f / 60);
    }

    public MainMenuController Menu
    {
        get
        {
            using var current = World.Enter();
            return World.Scene.Find("MainMenuCanvas")!.GetComponent<MainMenuController>()!;
        }
    }

    /// <summary>The wins and losses the backend has for this player, as the game reads them.</summary>
    public (int Wins, int Lost) Record()
    {
        using var current = World.Enter();
        var info = BackendJson.Read<D_PlayerInfo>(Online.Answer(done => Online.Backend.RetrievePlayerInfo(User, Password, done)));
        return (info.wins, info.lost);
    }

    /// <summary>The leaderboard's rows as the game reads them.</summary>
    public D_ScoreList[] Leaderboard()
    {
        using var current = World.Enter();
        return [.. Online.Answer(done => Online.Backend.GetLeaderBoardData(done)).Split('|').Select(BackendJson.Read<D_ScoreList>)];
    }

    /// <summary>Waits until every queued call has been answered.</summary>
    public void Drain()
    {
        using (World.Enter()) Online.Drain();
    }

    public PVPManager? Pvp => Singleton<PVPManager>.Of(World);

    /// <summary>Opens the bug reporter over the scene showing, fills it in and sends it, a grey picture for the screen; done once answered.</summary>
    public void ReportBug(string title, string description)
    {
        using var current = World.Enter();
        World.Screen = new GreyScreen();
        BugReporter.OpenMenu();
        Online.Until(BugReporter.IsMenuOpen, "the bug reporter's menu");
        var reporter = BugReporter.instance!;
        reporter.if_title.Value = title;
        reporter.if_descrption.Value = description;
        reporter.SubmitBugReport();
        Online.Until(() => !reporter.obj_wait.ActiveSelf, "the bug report's answer");
    }

    sealed class GreyScreen : IScreenCapture
    {
        public void CapturePng(string path, Action<bool>? done = null) => done?.Invoke(false);

        public void CaptureFrame(Action<CapturedFrame?> done) => done(new CapturedFrame(new PixelImage(4, 3), Png.Grey(4, 3)));
    }

    public IEnumerable<string> Problems() =>
        Online.Game.Log.Where(l => l.Level >= LogLevel.Warning).Select(l => $"{User}: {l.Level} {l.Text}");

    public void Dispose() => Online.Dispose();
}
