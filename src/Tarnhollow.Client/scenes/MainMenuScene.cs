using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// The main menu: the five online modes, shown but closed while there is no connection, and practice, which
/// opens the battle screen against the bot; HEROES opens the hero collection. Escape quits (or closes the collection
/// while it is open); the menu's music loops.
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
    public static readonly Vector2 HeroesButton = new(360, 1125);

    /// <summary>The names of the buttons of the online modes, which need a connection.</summary>
    public static readonly string[] OnlineModeButtons =
        ["QuickPlayButton", "StandardButton", "DeathmatchButton", "CreatePrivateButton", "JoinPrivateButton"];

    public const string PracticeButtonName = "PracticeButton";
    public const string HeroesButtonName = "HeroesButton";

    public const string OfflineNotice = "Online modes open once you are connected";

    public static void Build(World world)
    {
        MenuTemplates.AddMenuCamera(world);
        PresentationTemplates.AddAudioManager(world);
        PlayerTemplates.AddPlayerData(world);
        world.Create("QuitBehaviour").AddComponent<QuitOnBack>();

        var canvas = UiKit.Canvas(world, "MainMenuCanvas", 0);
        UiKit.Panel(canvas, "Backdrop", new Vector2(360, 690), new Vector2(600, 760), Palette.Slate, Shape.RoundedRectangle);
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
        var collection = CollectionTemplates.AddCollection(world);
        MenuTemplates.ModeButton(canvas, HeroesButtonName, "HEROES", HeroesButton, new Vector2(wide.X, 80), Palette.SlateLight,
            () => collection.ShowHeroInventory(true), true);
        UiKit.Label(canvas, "QuitHint", "Esc quits", new Vector2(360, 1220), new Vector2(600, 40), 24f, Palette.Parchment.WithAlpha(0.5f));
    }

    static void Closed() { }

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

        protected override void Start() =>
            AudioManager.instance?.PlaySoundLooping(AudioClipSetUIEnum.menuBGM, AudioCategory.BGM);

        public void StartPractice() => MainMenuScene.StartPractice(World);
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
