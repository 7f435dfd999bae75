using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// The main menu: the name field, the five online modes, open only while connected, the private-room panel, and
/// practice, which opens the battle screen against the bot; HEROES opens the hero collection. Escape quits (or
/// closes the collection while it is open); the menu's music loops.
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
    public static readonly Vector2 HeroesButton = new(210, 1130);

    /// <summary>The names of the buttons of the online modes, which need a connection.</summary>
    public static readonly string[] OnlineModeButtons =
        ["QuickPlayButton", "StandardButton", "DeathmatchButton", "CreatePrivateButton", "JoinPrivateButton"];

    public static readonly Vector2 RoomNameField = new(360, 520);
    public static readonly Vector2 RoomPasswordField = new(360, 620);
    public static readonly Vector2 PrivateConfirmButton = new(360, 760);
    public static readonly Vector2 PrivateBackButton = new(360, 880);

    public const string PracticeButtonName = "PracticeButton";
    public const string HeroesButtonName = "HeroesButton";

    /// <summary>The player's name, at the top of the modes' panel; Enter or a press elsewhere keeps an edit.</summary>
    public static readonly Vector2 NameField = new(400, 348);

    /// <summary>Under the modes, beside HEROES; the bug reporter's own button sits in the top-right corner of every screen.</summary>
    public static readonly Vector2 LeaderboardButton = new(510, 1130);

    /// <summary>In the top-left corner, opposite the bug reporter's button.</summary>
    public static readonly Vector2 LogoutButton = new(100, 60);

    /// <summary>Under HEROES and LEADERBOARD: opens the game's social page in the browser.</summary>
    public static readonly Vector2 CommunityButton = new(360, 1210);
    public const string CommunityButtonName = "CommunityButton";

    static readonly Vector2 FooterButton = new(280, 76);

    /// <summary>At the top, between LOG OUT and the bug reporter's button: opens the settings.</summary>
    public static readonly Vector2 SettingsButton = new(360, 60);
    public const string SettingsButtonName = "SettingsButton";

    public const string OfflineNotice = "Online modes open once you are connected";

    public static void Build(World world)
    {
        MenuTemplates.AddMenuCamera(world);
        PresentationTemplates.AddAudioManager(world);
        PlayerTemplates.AddPlayerData(world);
        ServiceTemplates.AddBackend(world);
        world.Create("QuitBehaviour").AddComponent<QuitOnBack>();
        Keyboard.MenuKeys.Add(world);

        var canvas = UiKit.Canvas(world, "MainMenuCanvas", 0);
        UiKit.Panel(canvas, "Backdrop", new Vector2(360, 680), new Vector2(600, 780), Palette.Slate, Shape.RoundedRectangle);
        UiKit.Label(canvas, "Title", "Tarnhollow", new Vector2(360, 170), new Vector2(680, 110), 84f, Palette.Gold, bold: true);
        UiKit.Label(canvas, "Subtitle", "Choose a battle", new Vector2(360, 255), new Vector2(680, 50), 32f, Palette.Parchment);

        var menu = canvas.AddComponent<MainMenuController>();
        var main = UiKit.Group(canvas, "MainMenuPanel", Vector2.Zero);
        menu.mainMenuPanel = main;
        var wide = MenuTemplates.ModeButtonSize;
        var half = new Vector2(wide.X / 2 - 6, wide.Y);
        UiKit.Label(main, "NameLabel", "Name", new Vector2(150, 348), new Vector2(100, 50), 28f, Palette.Parchment.WithAlpha(0.8f), alignment: TextAlign.MiddleLeft);
        menu.playerNameField = NameEntry(main);
        menu.playerNameField.OnEndEdit.AddListener(menu.SetName);
        // The online modes open once the room service has welcomed the client.
        menu.joinQuickGameButton = MenuTemplates.ModeButton(main, OnlineModeButtons[0], "QUICK PLAY", QuickPlayButton, wide, Palette.Neutral, menu.StartQuickPlayGameButton, false);
        menu.joinTurboGameButton = MenuTemplates.ModeButton(main, OnlineModeButtons[1], "STANDARD", StandardButton, wide, Palette.Neutral, menu.StartTurboMatchButton, false);
        menu.joinGameButton = MenuTemplates.ModeButton(main, OnlineModeButtons[2], "DEATHMATCH", DeathmatchButton, wide, Palette.Neutral, menu.StartMatchButton, false);
        menu.createPrivateGameButton = MenuTemplates.ModeButton(main, OnlineModeButtons[3], "HOST ROOM", CreatePrivateButton, half, Palette.Neutral, () => menu.SetupPrivateMatchScreen(join: false), false);
        menu.joinPrivateGameButton = MenuTemplates.ModeButton(main, OnlineModeButtons[4], "JOIN ROOM", JoinPrivateButton, half, Palette.Neutral, () => menu.SetupPrivateMatchScreen(join: true), false);
        MenuTemplates.ModeButton(main, PracticeButtonName, "PRACTICE", PracticeButton, wide, Palette.Confirm, menu.StartPractice, true);
        menu.connectionText = UiKit.Label(canvas, "Notice", OfflineNotice, new Vector2(360, 1030), new Vector2(640, 40), 26f, Palette.Parchment.WithAlpha(0.7f));
        var board = LeaderboardTemplates.AddLeaderboard(world, canvas);
        MenuTemplates.ModeButton(main, "LeaderboardButton", "LEADERBOARD", LeaderboardButton, FooterButton, Palette.SlateLight, board.CheckLeaderBoard, true);
        BugReporterTemplates.AddBugReporter(world);
        MenuTemplates.ModeButton(main, "LogoutButton", "LOG OUT", LogoutButton, new Vector2(170, 64), Palette.SlateLight, menu.LogoutUser, true);
        var settings = SettingsTemplates.AddSettings(world, canvas);
        MenuTemplates.ModeButton(main, SettingsButtonName, "SETTINGS", SettingsButton, new Vector2(200, 64), Palette.SlateLight, () => settings.Show(true), true);
        var collection = CollectionTemplates.AddCollection(world);
        MenuTemplates.ModeButton(main, HeroesButtonName, "HEROES", HeroesButton, FooterButton, Palette.SlateLight,
            () => collection.ShowHeroInventory(true), true);
        MenuTemplates.ModeButton(main, CommunityButtonName, "COMMUNITY", CommunityButton, new Vector2(240, 56), Palette.SlateLight, menu.OpenSocialPage, true);
        UiKit.Label(canvas, "QuitHint", "Esc quits · F1 shows the keys", new Vector2(360, 1260), new Vector2(600, 36), 22f, Palette.Parchment.WithAlpha(0.5f));

        var privatePanel = UiKit.Group(canvas, "CreatePrivatePanel", Vector2.Zero);
        menu.createPrivatePanel = privatePanel;
        UiKit.Label(privatePanel, "PrivateTitle", "Private room", new Vector2(360, 400), new Vector2(600, 60), 40f, Palette.Gold, bold: true);
        menu.roomNameField = MenuTemplates.Field(privatePanel, "RoomNameField", "Room name", RoomNameField, new Vector2(480, 72));
        menu.roomPasswordField = MenuTemplates.Field(privatePanel, "RoomPasswordField", "Password", RoomPasswordField, new Vector2(480, 72), password: true);
        menu.createCustomGameButton = MenuTemplates.ModeButton(privatePanel, "CreateCustomGameButton", "CREATE", PrivateConfirmButton, wide, Palette.Confirm, menu.StartPrivateGameButton, true);
        menu.joinCustomGameButton = MenuTemplates.ModeButton(privatePanel, "JoinCustomGameButton", "JOIN", PrivateConfirmButton, wide, Palette.Confirm, menu.JoinPrivateGameButton, true);
        MenuTemplates.ModeButton(privatePanel, "PrivateBackButton", "BACK", PrivateBackButton, wide, Palette.Neutral, menu.ExitPrivateMatchScreen, true);
        menu.errorText = UiKit.Label(canvas, "ErrorText", "", new Vector2(360, 1072), new Vector2(700, 40), 26f, Palette.Parchment.WithAlpha(0f));
        privatePanel.SetActive(false);
    }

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

    // After the updates, so the collection takes an Escape that closes it.
    sealed class QuitOnBack : Component
    {
        protected override void LateUpdate()
        {
            if (World.Keys.WasPressed(Key.Escape) && !GenericPopup.HasPopupActive()) World.Quit();
        }
    }
}
