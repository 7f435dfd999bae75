using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// The main menu: the five online modes, shown but closed while there is no connection, and practice, which
/// opens the battle screen against the bot. Escape quits; the menu's music loops.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "02_Main";

    /// <summary>Where the mode buttons sit, in design pixels (tests and window runs press them).</summary>
    public static readonly Vector2 QuickPlayButton = new(360, 440);
    public static readonly Vector2 StandardButton = new(360, 560);
    public static readonly Vector2 DeathmatchButton = new(360, 680);
    public static readonly Vector2 CreatePrivateButton = new(238, 800);
    public static readonly Vector2 JoinPrivateButton = new(482, 800);
    public static readonly Vector2 PracticeButton = new(360, 940);

    /// <summary>The names of the buttons of the online modes, which need a connection.</summary>
    public static readonly string[] OnlineModeButtons =
        ["QuickPlayButton", "StandardButton", "DeathmatchButton", "CreatePrivateButton", "JoinPrivateButton"];

    public const string PracticeButtonName = "PracticeButton";

    /// <summary>The player's name, at the top of the modes' panel; Enter or a press elsewhere keeps an edit.</summary>
    public static readonly Vector2 NameField = new(400, 348);

    /// <summary>Under the modes; the bug reporter's own button sits in the top-right corner of every screen.</summary>
    public static readonly Vector2 LeaderboardButton = new(360, 1135);

    /// <summary>In the top-left corner, opposite the bug reporter's button.</summary>
    public static readonly Vector2 LogoutButton = new(100, 60);

    public const string OfflineNotice = "Online modes open once you are connected";

    public static void Build(World world)
    {
        MenuTemplates.AddMenuCamera(world);
        PresentationTemplates.AddAudioManager(world);
        PlayerTemplates.AddPlayerData(world);
        ServiceTemplates.AddBackend(world);
        world.Create("QuitBehaviour").AddComponent<QuitOnBack>();

        var canvas = UiKit.Canvas(world, "MainMenuCanvas", 0);
        UiKit.Panel(canvas, "Backdrop", new Vector2(360, 680), new Vector2(600, 780), Palette.Slate, Shape.RoundedRectangle);
        UiKit.Label(canvas, "Title", "Tarnhollow", new Vector2(360, 170), new Vector2(680, 110), 84f, Palette.Gold, bold: true);
        UiKit.Label(canvas, "Subtitle", "Choose a battle", new Vector2(360, 255), new Vector2(680, 50), 32f, Palette.Parchment);

        var menu = canvas.AddComponent<MenuDirector>();
        var wide = MenuTemplates.ModeButtonSize;
        var half = new Vector2(wide.X / 2 - 6, wide.Y);
        // Nothing here connects yet, so the online modes stay closed.
        menu.joinQuickGameButton = MenuTemplates.ModeButton(canvas, OnlineModeButtons[0], "QUICK PLAY", QuickPlayButton, wide, Palette.Neutral, Closed, false);
        menu.joinTurboGameButton = MenuTemplates.ModeButton(canvas, OnlineModeButtons[1], "STANDARD", StandardButton, wide, Palette.Neutral, Closed, false);
        menu.joinGameButton = MenuTemplates.ModeButton(canvas, OnlineModeButtons[2], "DEATHMATCH", DeathmatchButton, wide, Palette.Neutral, Closed, false);
        menu.createPrivateGameButton = MenuTemplates.ModeButton(canvas, OnlineModeButtons[3], "HOST ROOM", CreatePrivateButton, half, Palette.Neutral, Closed, false);
        menu.joinPrivateGameButton = MenuTemplates.ModeButton(canvas, OnlineModeButtons[4], "JOIN ROOM", JoinPrivateButton, half, Palette.Neutral, Closed, false);
        MenuTemplates.ModeButton(canvas, PracticeButtonName, "PRACTICE", PracticeButton, wide, Palette.Confirm, menu.StartPractice, true);
        UiKit.Label(canvas, "Notice", OfflineNotice, new Vector2(360, 1030), new Vector2(600, 40), 26f, Palette.Parchment.WithAlpha(0.7f));
        UiKit.Label(canvas, "NameLabel", "Name", new Vector2(150, 348), new Vector2(100, 50), 28f, Palette.Parchment.WithAlpha(0.8f), alignment: TextAlign.MiddleLeft);
        menu.playerNameField = NameEntry(canvas);
        var board = LeaderboardTemplates.AddLeaderboard(world, canvas);
        MenuTemplates.ModeButton(canvas, "LeaderboardButton", "LEADERBOARD", LeaderboardButton, new Vector2(wide.X, 76), Palette.SlateLight, board.CheckLeaderBoard, true);
        BugReporterTemplates.AddBugReporter(world);
        MenuTemplates.ModeButton(canvas, "LogoutButton", "LOG OUT", LogoutButton, new Vector2(170, 64), Palette.SlateLight, menu.LogoutUser, true);
        UiKit.Label(canvas, "QuitHint", "Esc quits", new Vector2(360, 1220), new Vector2(600, 40), 24f, Palette.Parchment.WithAlpha(0.5f));
    }

    static void Closed() { }

    static TextField NameEntry(GameObject canvas)
    {
        var face = UiKit.Panel(canvas, "PlayerNameField", NameField, new Vector2(400, 52), Palette.Night, Shape.RoundedRectangle);
        var field = face.GameObject.AddComponent<TextField>();
        field.TextComponent = UiKit.Label(face.GameObject, "Text", "", new Vector2(0, 0), new Vector2(376, 44), 28f, Palette.Parchment, alignment: TextAlign.MiddleLeft);
        field.Placeholder = UiKit.Label(face.GameObject, "Placeholder", "Choose a name", new Vector2(0, 0), new Vector2(376, 44), 28f,
            Palette.Parchment.WithAlpha(0.4f), alignment: TextAlign.MiddleLeft).GameObject;
        field.CharacterLimit = 24;
        return field;
    }

    /// <summary>Opens the battle screen for a practice match against the bot, as the PRACTICE button does.</summary>
    public static void StartPractice(World world)
    {
        var profile = Singleton<PlayerStaticData>.Of(world) ?? PlayerTemplates.AddPlayerData(world);
        profile.isDraftMode = false;
        profile.isOnlineMatch = false;
        profile.isPracticeMode = true;
        world.Scene.Load(BattleScreenScene.Name);
    }

    sealed class MenuDirector : Component
    {
        public Button joinGameButton = null!;
        public Button joinTurboGameButton = null!;
        public Button createPrivateGameButton = null!;
        public Button joinPrivateGameButton = null!;
        public Button joinQuickGameButton = null!;
        public TextField playerNameField = null!;

        protected override void Start()
        {
            AudioManager.instance?.PlaySoundLooping(AudioClipSetUIEnum.menuBGM, AudioCategory.BGM);
            InitName(PlayerStaticData.instance?.thisPlayer.playername ?? "");
            playerNameField.OnEndEdit.AddListener(SetName);
        }

        public void InitName(string overrideName)
        {
            if (overrideName.Length > 0)
            {
                playerNameField.Value = overrideName;
                return;
            }
            if (!World.Preferences.HasKey(PlayerStaticData.PlayerNameKey)) return;
            var stored = World.Preferences.GetString(PlayerStaticData.PlayerNameKey);
            playerNameField.Value = stored;
            PlayerStaticData.instance?.SetName(stored);
        }

        // An edit that leaves the name empty or as it was changes nothing and sends nothing.
        public void SetName(string name)
        {
            var profile = PlayerStaticData.instance;
            name = name.Trim();
            if (name.Length == 0 || name == profile?.thisPlayer.playername)
            {
                playerNameField.Value = profile?.thisPlayer.playername ?? "";
                return;
            }
            profile?.SetName(name);
            BackendInterface.instance?.UpdatePlayerInfo(1, name);
            playerNameField.Value = name;
        }

        public void StartPractice() => MainMenuScene.StartPractice(World);

        public void LogoutUser()
        {
            ClearLoginInfo();
            if (PlayerStaticData.instance is { } profile) profile.isLoggedIn = false;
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
    }

    sealed class QuitOnBack : Component
    {
        protected override void Update()
        {
            if (World.Keys.WasPressed(Key.Escape) && !GenericPopup.HasPopupActive()) World.Quit();
        }
    }
}
