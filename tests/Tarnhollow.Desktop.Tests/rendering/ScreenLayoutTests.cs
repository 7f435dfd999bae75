/*
 * Builds each named screen in a headless world, fills it with the longest texts it may have to
 * show, and hands it to LayoutChecker, which returns its findings as strings. Screens pairs the
 * names with the window sizes, and Open drives a world to the named screen by loading scenes,
 * calling controllers or queueing pointer input. The world only moves when it is stepped, so Open
 * runs it for a while after each action to let the screen settle before it is measured.
 */
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Client.Content;
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Desktop.Text;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Rendering;

/// <summary>
/// Every screen, built headless, as a window of the design size and a small window draw it: the window is
/// letterboxed, so a small one shows the same layout scaled down, and what changes is the size each text is drawn
/// at and how wide its letters come out then.
/// </summary>
public class ScreenLayoutTests
{
    // The longest a user name and a player name may be, of the widest letter.
    const string LongUserName = "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW";
    const string LongPlayerName = "WWWWWWWWWWWWWWWWWWWWWWWW";
    /// <summary>
    /// Stands in the registration form's message and, three times over, in the popup.
    /// </summary>
    const string LongRegistrationError = "Too many new accounts from this address: try again in 59 minutes";

    public static TheoryData<string, int, int> Screens()
    {
        // Every screen meets both sizes: 11 names by 2 windows make 22 cases. The small window
        // halves both sides of the large one, so the proportions stay the same.
        var data = new TheoryData<string, int, int>();
        foreach (var screen in ScreenNames)
            foreach (var (w, h) in new[] { (720, 1280), (360, 640) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>
    /// Each name needs a case in Open, which throws for one it does not know.
    /// </summary>
    static readonly string[] ScreenNames =
        ["login", "registration", "menu", "roster", "draft", "battle", "end", "collection", "leaderboard", "loading", "popup"];

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void No_text_spills_out_of_its_panel_and_no_control_lies_over_another(string screen, int windowWidth, int windowHeight)
    {
        // Text widths depend on a real font, so a machine without one skips the test. A missing
        // bold face is replaced by the regular one, whereas a font that was found but cannot be
        // loaded fails the test.
        var (regular, bold) = SystemFontLocator.Find();
        Skip.If(regular == null, "no TrueType font on this machine");
        using var face = TrueTypeFace.TryLoad(regular!, bold ?? regular!, out var problem);
        Assert.True(face != null, problem);
        // A file of its own for each case keeps saved preferences from passing between cases. The
        // world is declared inside the try, so it is disposed before the finally block deletes the
        // file.
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-layout-{Guid.NewGuid():N}.json");
        try
        {
            using var world = new World(GameLog.Silent(), new SeededRandom(3), preferences);
            ClientBoot.Register(world);
            Open(world, screen);

            var checker = new LayoutChecker(new TextPainter(face!, new RenderWork()), new Letterbox(windowWidth, windowHeight));
            var findings = checker.Check(world);
            // With no text measured, the list of findings could be empty without anything having
            // been checked.
            Assert.True(checker.TextsMeasured >= 1, $"{screen}: only {checker.TextsMeasured} texts measured");
            Assert.True(findings.Count == 0, $"{screen} at {windowWidth}x{windowHeight}:\n" + string.Join("\n", findings));
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    /// <summary>
    /// Expects a world on which ClientBoot.Register has run. PVPManager and LoadJingle are reached
    /// through static instances, which exist only once the scene or template that makes them has
    /// been added, hence the order of steps within each case.
    /// </summary>
    internal static void Open(World world, string screen)
    {
        switch (screen)
        {
            case "login":
                world.Scene.Load(LoginScene.Name);
                world.RunFor(1);
                break;
            case "registration":
                world.Scene.Load(LoginScene.Name);
                world.RunFor(1);
                var login = Find<C_Login>(world);
                login.SwitchMode();
                login.username.Value = LongUserName;
                login.password.Value = "secret words";
                login.PopUpMessage(LongRegistrationError, true);
                world.RunFor(0.5);
                break;
            case "menu":
                OpenMenu(world);
                break;
            case "roster":
                MainMenuScene.StartPractice(world);
                world.RunFor(2.5);
                var roster = PVPManager.instance!;
                // Fills every slot of the team with a different entry, the first ones of the hero
                // list.
                for (var slot = 0; slot < PVPManager.TeamSize; slot++) roster.SetUserHero(roster.heroList[slot], slot);
                world.RunFor(1);
                break;
            case "draft":
                MainMenuScene.StartPractice(world);
                world.RunFor(2.5);
                var drafting = PVPManager.instance!;
                drafting.draftMode = true;
                drafting.InitializeDraftInterface_aux("Rook", 1f);
                world.RunFor(1.5);
                break;
            // The end screen is set up over a running battle, so both names share the whole way
            // there and part only at the last step.
            case "battle":
            case "end":
                MainMenuScene.StartPractice(world);
                world.RunFor(2.5);
                var pvp = PVPManager.instance!;
                for (var slot = 0; slot < PVPManager.TeamSize; slot++) pvp.SetUserHero(pvp.heroList[slot], slot);
                pvp.QpSetFormation(1);
                pvp.CreateRoomQuickMatch();
                world.RunFor(12);
                if (screen == "end")
                {
                    pvp.SetupEndScreen(PVPManager.YouWon, 0, 0, 0);
                    world.RunFor(2.5);
                }
                break;
            case "collection":
                OpenMenu(world);
                Find<HeroInventoryController>(world).ShowHeroInventory(true);
                world.RunFor(1);
                break;
            case "leaderboard":
                OpenMenu(world);
                // Goes through the pointer as a player would. The step between down and up puts
                // press and release in different frames.
                world.Pointer.QueueMove(MainMenuScene.LeaderboardButton);
                world.Pointer.QueueDown(MainMenuScene.LeaderboardButton);
                world.Step(1f / 60);
                world.Pointer.QueueUp(MainMenuScene.LeaderboardButton);
                world.RunFor(1);
                break;
            case "loading":
                // The menu is opened first so that the loading panel is checked over a filled
                // screen.
                OpenMenu(world);
                // As the request queue does, the first time it holds the panel.
                if (LoadJingle.instance == null) PresentationTemplates.AddLoadJingle(world);
                LoadJingle.instance!.ActivateLoading();
                // The text with its three dots, its widest.
                world.RunFor(0.5);
                break;
            case "popup":
                OpenMenu(world);
                // Three copies of the message make a text that has to wrap over many lines, which
                // tests the popup's height as well as its width.
                GenericPopup.ShowPopup(LongRegistrationError + ". " + LongRegistrationError + ". " + LongRegistrationError);
                world.RunFor(0.5);
                break;
            default:
                throw new ArgumentException(screen);
        }
    }

    static void OpenMenu(World world)
    {
        world.Scene.Load(MainMenuScene.Name);
        world.RunFor(1);
        // Picked by object name, since a scene may hold several text fields. Every screen reached
        // through the menu thus carries the longest player name.
        Find<TextField>(world, f => f.GameObject.Name == "PlayerNameField").Value = LongPlayerName;
        world.RunFor(0.2);
    }

    /// <summary>
    /// Takes the first match in the order FindAll yields them and throws when there is none, so a
    /// screen that failed to build stops the test here.
    /// </summary>
    static T Find<T>(World world, Func<T, bool>? where = null) where T : class
    {
        var found = new List<T>();
        world.Scene.FindAll(found);
        return found.First(where ?? (_ => true));
    }
}
