using System.Collections;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Menu;

/// <summary>
/// The main menu: keeps the connection to the room service (reconnecting every half second while it is lost),
/// opens the five online modes only while connected, searches or creates the draft rooms and the private rooms,
/// and loads the battle scene once a room is joined. Quick play searches from the battle scene.
/// </summary>
public sealed class MainMenuController : Component
{
    public const string FailedToFindRoom = "Failed to find room of this ID and Password, please try again";
    public const string RoomNameExists = "Name of that room already exists, please input a new room name";
    public const string NoBrowser = "No browser could be opened for the community page";
    public const string ConnectingText = "Connecting to the room service...";
    public const string ConnectedText = "Online";
    public const float ReconnectSeconds = 0.5f;

    public Button joinGameButton = null!;
    public Button joinTurboGameButton = null!;
    public Button createPrivateGameButton = null!;
    public Button joinPrivateGameButton = null!;
    public Button joinQuickGameButton = null!;
    public TextField? playerNameField;
    public GameObject? mainMenuPanel;
    public GameObject? createPrivatePanel;
    public TextField? roomNameField;
    public TextField? roomPasswordField;
    public Text? errorText;
    public Button? createCustomGameButton;
    public Button? joinCustomGameButton;
    /// <summary>The one line that says whether the menu is online, connecting, or why it cannot be.</summary>
    public Text? connectionText;

    /// <summary>Where the social page opens: the system browser unless a test says otherwise.</summary>
    public ISystemBrowser browser = SocialTemplates.Browser;

    public string roomIDName = "";
    public string roomIDPassword = "";
    public bool checkJoinPrivate;

    IRoomService? service;
    RoutineHandle? reconnecting;
    Tween? errorFade;

    PlayerStaticData? Profile => Singleton<PlayerStaticData>.Of(World);

    Button[] ModeButtons => [joinQuickGameButton, joinTurboGameButton, joinGameButton, createPrivateGameButton, joinPrivateGameButton];

    protected override void Start()
    {
        AudioManager.instance?.PlaySoundLooping(AudioClipSetUIEnum.menuBGM, AudioCategory.BGM);
        InitName(Profile?.thisPlayer.playername ?? "");

        service = World.Realtime.Service;
        SetModeButtons(false);
        if (service == null)
        {
            ShowConnection();
            return;
        }
        service.Connected += OnConnected;
        service.Disconnected += OnDisconnected;
        service.JoinRandomFailed += OnJoinRandomFailed;
        service.CreateFailed += OnCreateFailed;
        service.Joined += OnJoinedRoom;
        if (service.IsConnected)
        {
            SetModeButtons(true);
            StartLaunch();
        }
        else if (!service.IsConnecting) Connect(GameVersion.MenuOpening);
        ShowConnection();
    }

    protected override void Update() => ShowConnection();

    protected override void OnDestroy()
    {
        if (service == null) return;
        service.Connected -= OnConnected;
        service.Disconnected -= OnDisconnected;
        service.JoinRandomFailed -= OnJoinRandomFailed;
        service.CreateFailed -= OnCreateFailed;
        service.Joined -= OnJoinedRoom;
    }

    void Connect(string version)
    {
        World.Log.Info("Attempting to connect");
        // Signed with the session of the sign-in as it is now, so the server credits this player's results.
        service!.Connect(version, Profile?.thisPlayer.playername ?? "", WWWManager.instance?.SessionToken);
    }

    void OnConnected()
    {
        if (Profile is { } profile) profile.isOnlineMatch = true;
        SetModeButtons(true);
        World.Log.Info("DING DONG CONNECT");
        StartLaunch();
    }

    // The command line's mode, pressed as its button would be.
    void StartLaunch()
    {
        var status = OnlineStatus.Of(World);
        if (status.launch is not { } launch) return;
        status.launch = null;
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuEnter, AudioCategory.SFXUI);
        if (launch.RoomName is { } name)
        {
            SetupPrivateMatchScreen(launch.Join);
            roomNameField!.Value = name;
            roomPasswordField!.Value = launch.RoomPassword ?? "";
            if (launch.Join) JoinPrivateGameButton();
            else StartRoutine(CreateOnceListed());
            return;
        }
        switch (launch.Mode)
        {
            case MainMenuAction.QUICKPLAY: StartQuickPlay(); break;
            case MainMenuAction.STANDARD: StartTurboMatchButton(); break;
            case MainMenuAction.DEATHMATCH: StartMatchButton(); break;
            default: StartPractice(); break;
        }
    }

    // The name check reads the lobby's listing, which comes a frame after it is asked for.
    IEnumerator CreateOnceListed()
    {
        yield return Wait.Seconds(0.25f);
        StartPrivateGameButton();
    }

    void OnDisconnected(string reason)
    {
        SetModeButtons(false);
        World.Log.Info($"DING DING DISCONNECT ({reason})");
        if (reconnecting is not { IsRunning: true }) reconnecting = StartRoutine(AttemptReconnect());
    }

    /// <summary>Connects with version "1.0" every half second until connected.</summary>
    public IEnumerator AttemptReconnect()
    {
        while (service is { IsConnected: false })
        {
            if (!service.IsConnecting) Connect(GameVersion.Reconnect);
            yield return Wait.Seconds(ReconnectSeconds);
        }
    }

    void SetModeButtons(bool interactable)
    {
        foreach (var button in ModeButtons)
        {
            button.Interactable = interactable;
            // The label dims with the face, so closed modes read as closed.
            if (button.GameObject.Find("Label")?.GetComponent<Text>() is { } label) label.Colour = label.Colour.WithAlpha(interactable ? 1f : 0.45f);
        }
    }

    void ShowConnection()
    {
        if (connectionText == null) return;
        var text = OnlineStatus.Of(World).problem is { } problem ? problem
            : service == null ? MainMenuScene.OfflineNotice
            : service.IsConnected ? ConnectedText
            : ConnectingText;
        if (connectionText.Value != text) connectionText.Value = text;
    }

    /// <summary>
    /// Fills the name field: a given name, else the stored one (which the profile takes too). A player with neither
    /// gets a numbered name, so the opponent sees who they play.
    /// </summary>
    public void InitName(string overrideName)
    {
        var name = overrideName;
        if (name.Length == 0 && World.Preferences.HasKey(PlayerStaticData.PlayerNameKey)) name = World.Preferences.GetString(PlayerStaticData.PlayerNameKey);
        // Drawn outside the game's random source, which the matches' sequences come from.
        if (name.Length == 0) name = "Player " + Random.Shared.Next(1000, 10000);
        if (Profile is { } profile) profile.thisPlayer.playername = name;
        if (playerNameField != null) playerNameField.Value = name;
    }

    // An edit that leaves the name empty or as it was changes nothing and sends nothing.
    public void SetName(string name)
    {
        var profile = Profile;
        name = name.Trim();
        if (name.Length == 0 || name == profile?.thisPlayer.playername)
        {
            if (playerNameField != null) playerNameField.Value = profile?.thisPlayer.playername ?? "";
            return;
        }
        profile?.SetName(name);
        // Saved now: a player who renames and quits keeps the name.
        World.Preferences.Save();
        BackendInterface.instance?.UpdatePlayerInfo(1, name);
        if (playerNameField != null) playerNameField.Value = name;
        // The room service knows a player by the name of its hello: connect again, so the next room shows the new one.
        if (service is { InRoom: false } and ({ IsConnected: true } or { IsConnecting: true })) service.Disconnect();
    }

    /// <summary>Opens the game's social page in the browser.</summary>
    public void OpenSocialPage()
    {
        var address = SocialPage.For(service);
        World.Log.Info($"Opening the social page {address}");
        try { browser.Open(address); }
        catch (OAuthException e)
        {
            World.Log.Warning($"The social page was not opened: {e.Message}");
            ShowError(NoBrowser);
        }
    }

    public void LogoutUser()
    {
        ClearLoginInfo();
        WWWManager.instance?.ForgetSession();
        if (Profile is { } profile) profile.isLoggedIn = false;
        World.Scene.Load(LoginScene.Name);
    }

    // The social adapters stay signed in: only what the next start would sign in with goes.
    void ClearLoginInfo()
    {
        var preferences = World.Preferences;
        preferences.DeleteKey(C_Login.pp_username);
        preferences.DeleteKey(C_Login.pp_password);
        preferences.DeleteKey(C_Login.pp_lastLoginType);
        preferences.DeleteKey(PlayerStaticData.PlayerNameKey);
        preferences.Save();
    }

    public void StartQuickPlayGameButton() => StartQuickPlay();

    /// <summary>Quick play: the roster opens in the battle scene, whose matchmaking button starts the search.</summary>
    public void StartQuickPlay()
    {
        if (Profile is not { } profile) return;
        (profile.isTurboMode, profile.isDraftMode, profile.isPracticeMode) = (false, false, false);
        profile.isOnlineMatch = true;
        World.Scene.Load(BattleScreenScene.Name);
    }

    public void StartTurboMatchButton()
    {
        joinGameButton.Interactable = false;
        SetDraft(turbo: true);
        StartRoutine(SearchGame());
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuStandard, AudioCategory.SFXUI);
    }

    public void StartMatchButton()
    {
        joinTurboGameButton.Interactable = false;
        SetDraft(turbo: false);
        StartRoutine(SearchGame());
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuDeathmatch, AudioCategory.SFXUI);
    }

    public void StartPractice() => MainMenuScene.StartPractice(World);

    void SetDraft(bool turbo)
    {
        if (Profile is not { } profile) return;
        (profile.isDraftMode, profile.isTurboMode, profile.isPracticeMode) = (true, turbo, false);
        profile.isOnlineMatch = true;
    }

    /// <summary>Searches a room for the chosen mode; the answers come as random join failed or room joined.</summary>
    public IEnumerator SearchGame()
    {
        // 1.
        if (service is { IsConnected: false, IsConnecting: false })
        {
            Connect(GameVersion.Reconnect);
            yield return null;
        }
        yield return Wait.Until(() => service is null or { IsConnected: true });
        if (service == null) yield break;

        // 2.
        if (checkJoinPrivate)
        {
            service.JoinRandom(RoomTables.PrivateJoin(roomIDName, roomIDPassword));
            yield break;
        }
        // 3. and 4.
        var turbo = Profile?.isTurboMode ?? false;
        service.JoinRandom(Profile is { isDraftMode: true } ? turbo ? RoomTables.StandardSearch() : RoomTables.DeathmatchSearch() : RoomTables.QuickPlaySearch());
        MatchmakingSplash.ShowFor(World);
    }

    void OnJoinRandomFailed()
    {
        if (checkJoinPrivate)
        {
            checkJoinPrivate = false;
            roomIDName = roomIDPassword = "";
            ShowError(FailedToFindRoom);
            SetModeButtons(service?.IsConnected ?? false);
            return;
        }
        var room = RoomTables.DraftRoom(DateTime.Now, Profile?.isTurboMode ?? false);
        service?.Create(room);
    }

    // A timed name clashes only when two rooms are made in the same millisecond: search again.
    void OnCreateFailed(string reason)
    {
        World.Log.Warning($"Room not created: {reason}");
        StartRoutine(SearchGame());
    }

    void OnJoinedRoom(JoinedFrame room)
    {
        World.Log.Info($"In room '{room.Room}' with {string.Join(", ", room.Players)}");
        if (checkJoinPrivate) MatchmakingSplash.ShowFor(World);
        World.Scene.Load(BattleScreenScene.Name);
    }

    public void SetupPrivateMatchScreen(bool join)
    {
        mainMenuPanel?.SetActive(false);
        createPrivatePanel?.SetActive(true);
        joinCustomGameButton?.GameObject.SetActive(join);
        createCustomGameButton?.GameObject.SetActive(!join);
        service?.ListLobby();
    }

    public void ExitPrivateMatchScreen()
    {
        if (roomNameField != null) roomNameField.Value = "";
        if (roomPasswordField != null) roomPasswordField.Value = "";
        mainMenuPanel?.SetActive(true);
        createPrivatePanel?.SetActive(false);
        joinCustomGameButton?.GameObject.SetActive(false);
        createCustomGameButton?.GameObject.SetActive(false);
    }

    public void StartPrivateGameButton()
    {
        roomIDName = roomNameField?.Value ?? "";
        roomIDPassword = roomPasswordField?.Value ?? "";
        SetDraft(turbo: false);
        CreatePrivateRoom();
    }

    public void JoinPrivateGameButton()
    {
        roomIDName = roomNameField?.Value ?? "";
        roomIDPassword = roomPasswordField?.Value ?? "";
        checkJoinPrivate = true;
        SetDraft(turbo: false);
        StartRoutine(SearchGame());
    }

    /// <summary>Creates the private room, unless the lobby already lists a room of that name.</summary>
    public void CreatePrivateRoom()
    {
        if (service == null) return;
        foreach (var listed in service.Rooms)
        {
            if (listed.Props.TryGetValue(RoomProperties.RoomName, out var name) && name == roomIDName)
            {
                ShowError(RoomNameExists);
                return;
            }
        }
        MatchmakingSplash.ShowFor(World);
        var room = RoomTables.PrivateRoomOf(DateTime.Now, roomIDName, roomIDPassword);
        service.Create(room);
    }

    // Opaque red, then a fade over 1 s after 1.5 s.
    void ShowError(string message)
    {
        if (errorText == null) return;
        errorFade?.Kill();
        errorText.Value = message;
        errorText.Colour = new Colour(1f, 0f, 0f, 1f);
        errorFade = errorText.FadeTo(0f, 1f).SetDelay(1.5f);
    }
}
