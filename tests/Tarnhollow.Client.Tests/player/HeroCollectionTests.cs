/*
 * Plays the hero collection, the card viewer and the store on the main menu with clicks, drags,
 * wheel turns and key taps, and checks what is then shown. Each test builds a Menu, which loads
 * the scene in its own TestWorld and hands out the controllers, and opens the collection with
 * Open. Clicks are aimed at grid cells by index, not at heroes, so the same index means another
 * card once the order has changed. One test gives several menus the same preferences file in turn
 * to stand for restarts.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Player;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these take turns with
/// any others under the same name.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class HeroCollectionTests
{
    const float Frame = 1f / 60;

    // Hero assets 1 to 6 and 10, in that order.
    static readonly string[] ShownHeroes =
        ["Maren Tidewright", "Oswin Thornmantle", "Vesperine Quill", "Brannoc Emberjaw", "Solenne Brightvow", "Halvard Rimecoat", "Pell Sunmarrow"];

    sealed class Menu : IDisposable
    {
        /// <summary>
        /// Leaves the collection closed. Open is a separate step so that a test can first change
        /// what opening reads, such as isDebug or the player's id.
        /// </summary>
        public Menu(string? preferencesPath = null)
        {
            Game = new TestWorld(preferencesPath: preferencesPath);
            Game.World.Scene.Load(MainMenuScene.Name);
            Game.Frames(2);
        }

        public TestWorld Game { get; }
        public World World => Game.World;
        public HeroInventoryController Collection => HeroInventoryController.instance!;
        public CardViewerController Viewer => CardViewerController.instance!;
        public StoreController Store => StoreController.instance!;

        /// <summary>
        /// Returns the menu itself so that creation and opening fit in one using declaration. It
        /// clicks the menu's button, so the collection must be closed when it is called again.
        /// </summary>
        public Menu Open()
        {
            Game.Click(MainMenuScene.HeroesButton);
            Game.Frames(1);
            return this;
        }

        // The cards as the grid shows them, first to last.
        public List<S_Hero> Grid => [.. Collection.heroCardParent!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<S_Hero>()!)];

        /// <summary>
        /// Read anew from the grid at each use; a list kept from before a click does not follow
        /// later moves.
        /// </summary>
        public List<string> Names => [.. Grid.Select(h => h.heroName!.Value)];

        /// <summary>
        /// Presses, drags evenly over heldFrames frames and releases, taking heldFrames + 2 steps
        /// in all. With 4 frames and 200 pixels the pointer moves 50 a frame, and the button is
        /// down for five steps before the sixth lets go. With 0 the loop is skipped, so nothing is
        /// divided by zero.
        /// </summary>
        public void Press(Vector2 at, int heldFrames, Vector2 by)
        {
            var pointer = World.Pointer;
            pointer.QueueMove(at);
            pointer.QueueDown(at);
            World.Step(Frame);
            for (var i = 1; i <= heldFrames; i++)
            {
                pointer.QueueMove(at + by * i / heldFrames);
                World.Step(Frame);
            }
            pointer.QueueUp(at + by);
            World.Step(Frame);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, yet their plain difference has length
    /// 2. Taking the shorter of difference and sum gives about 0 for equal rotations whichever sign
    /// they carry.
    /// </summary>
    static float Distance(Quaternion a, Quaternion b) => MathF.Min((ToVector(a) - ToVector(b)).Length(), (ToVector(a) + ToVector(b)).Length());

    static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [Fact]
    public void The_menu_opens_seven_cards_of_the_hero_assets_once_each_however_often_it_is_opened_and_asks_no_server()
    {
        using var menu = new Menu().Open();
        Assert.True(menu.Collection.parentContainerGO!.ActiveSelf);
        Assert.Equal(ShownHeroes, menu.Names);

        menu.Game.Click(CollectionTemplates.BackButton);
        Assert.False(menu.Collection.parentContainerGO.ActiveSelf);
        // The counts change while the collection is closed, so the texts can only match if opening
        // writes them again. The second opening must also replace the cards: adding them would
        // give fourteen.
        menu.Collection.countRootbeer = 3;
        menu.Collection.countHamburger = 14;
        menu.Collection.countNoodles = 0;
        menu.Open();

        Assert.Equal(ShownHeroes, menu.Names);
        Assert.Equal(7, menu.Collection.heroInventoryList.Count);
        Assert.Equal(["3", "14", "0"], new[] { menu.Collection.textRootbeer!.Value, menu.Collection.textHamburger!.Value, menu.Collection.textNoodles!.Value });
        Assert.Equal("MAREN_TIDEWRIGHT", menu.Grid[0].heroConstantName!.Value);
        Assert.Same(PlayerStaticData.instance!.debug_heroInventoryList[6].heroPortrait, menu.Grid[6].portrait!.Sprite);
        // A missing backend instance counts as no requests, so the check holds whether or not one
        // was created.
        Assert.Empty(BackendInterface.instance?.requests ?? []);
        // The grid lays the cards out two by two from its top-left.
        Assert.Equal(CollectionTemplates.CellCentre(5), new Vector2(menu.Grid[5].GameObject.Position.X, menu.Grid[5].GameObject.Position.Y));
    }

    [Fact]
    public void Without_debug_the_materials_are_asked_for_the_signed_in_player_and_the_counters_still_show_their_values()
    {
        using var menu = new Menu();
        // Both this flag and the player's id have to be set before Open, since opening is what
        // sends the request.
        menu.Collection.isDebug = false;
        menu.Collection.countNoodles = 9;
        PlayerStaticData.instance!.thisPlayer.id = "42";

        menu.Open();

        var request = Assert.Single(BackendInterface.instance!.requests);
        Assert.Equal(WebConstants.URL_PLAYER_MATERIALS, request.Script);
        Assert.Equal([("playerid", "42")], request.Fields);
        Assert.Equal("9", menu.Collection.textNoodles!.Value);
        // No owned heroes are known without debug: the grid is empty.
        Assert.Empty(menu.Grid);
    }

    [Fact]
    public void A_favourite_moves_to_the_front_and_stays_first_while_other_cards_are_toggled()
    {
        using var menu = new Menu().Open();
        // Kept as a reference because index 3 will belong to another card as soon as this one
        // moves.
        var brannoc = menu.Grid[3];

        menu.Game.Click(CollectionTemplates.CellCentre(3) + CollectionTemplates.FavouriteOffset);
        Assert.True(brannoc.isFavourite);
        Assert.Same(brannoc, menu.Grid[0]);

        // Brannoc went from cell 3 to the front, which shifts only the cards before him, so
        // Solenne is still at 4.
        var solenne = menu.Grid[4];
        menu.Game.Click(CollectionTemplates.CellCentre(4) + CollectionTemplates.FavouriteOffset);
        Assert.Same(solenne, menu.Grid[0]);
        menu.Game.Frames(1);
        // Solenne now stands in cell 0. Losing the star sends her to the very end, not back to her
        // old place between Brannoc and Halvard.
        menu.Game.Click(CollectionTemplates.CellCentre(0) + CollectionTemplates.FavouriteOffset);
        Assert.False(solenne.isFavourite);
        Assert.Same(solenne, menu.Grid[^1]);
        menu.Game.Frames(1);
        // Cells 1 and 2 now hold Maren and Oswin. Locking them must set only their own flags and
        // leave the order alone.
        menu.Game.Click(CollectionTemplates.CellCentre(1) + CollectionTemplates.LockOffset);
        menu.Game.Click(CollectionTemplates.CellCentre(2) + CollectionTemplates.LockOffset);
        menu.Game.Frames(1);

        Assert.Same(brannoc, menu.Grid[0]);
        Assert.Equal(["Brannoc Emberjaw", "Maren Tidewright", "Oswin Thornmantle", "Vesperine Quill", "Halvard Rimecoat", "Pell Sunmarrow", "Solenne Brightvow"], menu.Names);
        Assert.Equal([false, true, true, false, false, false, false], menu.Grid.Select(h => h.isLocked));
        Assert.Equal(CollectionTemplates.CellCentre(0), new Vector2(brannoc.GameObject.Position.X, brannoc.GameObject.Position.Y));
        Assert.False(brannoc.lockToggle!.IsOn);
    }

    [Fact]
    public void The_stars_and_their_order_outlast_the_cards_and_a_restart_on_the_same_preferences()
    {
        // A fresh name for each run keeps stars of an earlier run out; the finally block removes
        // the file even when an assertion fails.
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-favourites-{Guid.NewGuid():N}.json");
        try
        {
            using (var first = new Menu(preferences).Open())
            {
                // Brannoc, then Solenne starred: Solenne stands first, Brannoc second.
                first.Game.Click(CollectionTemplates.CellCentre(3) + CollectionTemplates.FavouriteOffset);
                first.Game.Frames(1);
                first.Game.Click(CollectionTemplates.CellCentre(4) + CollectionTemplates.FavouriteOffset);
                first.Game.Frames(1);
                // Closing and opening again in the same world tests that the order outlives the
                // cards, before the restart is tried.
                first.Game.Click(CollectionTemplates.BackButton);
                first.Open();
                Assert.Equal(["Solenne Brightvow", "Brannoc Emberjaw"], first.Names[..2]);
            }

            // The first world is disposed at the end of its block, before this one opens the same
            // file. Two worlds alive at once would not stand for a restart.
            using (var second = new Menu(preferences).Open())
            {
                Assert.Equal(["Solenne Brightvow", "Brannoc Emberjaw", "Maren Tidewright", "Oswin Thornmantle", "Vesperine Quill", "Halvard Rimecoat",
                    "Pell Sunmarrow"], second.Names);
                Assert.Equal([true, true, false, false, false, false, false], second.Grid.Select(h => h.isFavourite));
                // The flag and the toggle are checked apart, since a restored flag could still
                // leave the star drawn as off.
                Assert.Equal([true, true, false, false, false, false, false], second.Grid.Select(h => h.favouriteToggle!.IsOn));
                // Solenne's star taken off: at the next start Brannoc alone is starred, and first.
                second.Game.Click(CollectionTemplates.CellCentre(0) + CollectionTemplates.FavouriteOffset);
                second.Game.Frames(1);
            }

            // This declaration lasts to the end of the try block, so the world is disposed before
            // the file is deleted.
            using var third = new Menu(preferences).Open();
            Assert.Equal(["Brannoc Emberjaw", "Maren Tidewright"], third.Names[..2]);
            Assert.Equal([true, false, false, false, false, false, false], third.Grid.Select(h => h.isFavourite));
            // Only the starred hero's constant name is stored; Solenne, whose star was taken off,
            // leaves no trace in the value.
            Assert.Equal("BRANNOC_EMBERJAW", third.World.Preferences.GetString(FavouriteHeroes.Key));
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    [Fact]
    public void The_viewer_shows_the_card_lying_back_and_turns_it_only_after_the_hold()
    {
        using var menu = new Menu().Open();
        // Remembered to show at the end that drags over the viewer did not scroll the grid
        // beneath.
        var gridAt = menu.Grid[0].GameObject.Position;
        menu.Game.Click(CollectionTemplates.CellCentre(2));
        var viewer = menu.Viewer;
        var card = viewer.cardFace!;
        Assert.True(viewer.IsShown);
        Assert.Equal("Vesperine Quill", viewer.cardTitle!.Value);
        Assert.Equal(CardViewerController.RestingRotation, card.Rotation);
        // Lying back a quarter turn under a camera that looks down on it, the card faces the player.
        Assert.True(Distance(Quaternion.Identity, card.Seen) < 1e-5f);

        // Five frames are a twelfth of a second: not yet a hold.
        menu.Press(new Vector2(300, 600), 4, new Vector2(200, 0));
        Assert.Equal(CardViewerController.RestingRotation, card.Rotation);
        // Letting go resets the held time, so several short presses cannot add up to a hold.
        Assert.Equal(0, viewer.acumTime);

        // Held still for the hold, then dragged 200 pixels right: a turn of 20 degrees about the screen's upright.
        var at = new Vector2(300, 600);
        menu.World.Pointer.QueueMove(at);
        menu.World.Pointer.QueueDown(at);
        // Eight still frames are about 0.133 seconds, against the 0.083 that was too short above.
        // The pointer moves only afterwards, so the whole 200 pixels count towards the turn.
        for (var i = 0; i < 8; i++) menu.World.Step(Frame);
        menu.World.Pointer.QueueMove(at + new Vector2(200, 0));
        menu.World.Step(Frame);
        // A tenth of a degree per pixel makes 20 degrees of 200 pixels. Turning about the upright
        // takes the right edge to a Z of -sin 20°, about -0.34, which the check against -0.3 below
        // relies on.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20 * MathF.PI / 180);
        Assert.True(Distance(expected, card.Seen) < 1e-4f, $"seen {card.Seen}");
        // The right edge went away from the viewer.
        Assert.True(Vector3.Transform(Vector3.UnitX, card.Seen).Z < -0.3f);

        // Then 300 pixels down: 30 degrees more, about the screen's horizontal, on top of the first turn.
        menu.World.Pointer.QueueMove(at + new Vector2(200, 300));
        menu.World.Step(Frame);
        menu.World.Pointer.QueueUp(at + new Vector2(200, 300));
        menu.World.Step(Frame);
        // In this product the right factor acts first: the sideways turn, then the tilt about the
        // screen's axis. Swapped, the tilt would be about the card's own axis and the result would
        // differ.
        Assert.True(Distance(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180) * expected, card.Seen) < 1e-4f);
        Assert.Equal(0, viewer.acumTime);
        // The drags were the viewer's alone: the grid under it neither scrolled nor took them as clicks on its cards.
        Assert.Equal(gridAt, menu.Grid[0].GameObject.Position);
        Assert.Equal("Vesperine Quill", viewer.cardTitle!.Value);

        menu.Game.Click(CollectionTemplates.ViewerCloseButton);
        Assert.False(viewer.IsShown);
        // The card was still turned when the viewer closed, so closing itself must put it back to
        // rest.
        Assert.Equal(CardViewerController.RestingRotation, card.Rotation);
    }

    [Fact]
    public void The_store_counts_and_names_all_three_materials_as_the_collection_and_the_end_screen_do()
    {
        using var menu = new Menu().Open();
        (menu.Store.countRootbeer, menu.Store.countHamburger, menu.Store.countNoodles) = (3, 5, 7);
        // The counts are set before the store opens and all differ, so a text showing the wrong
        // material is noticed.
        menu.Game.Click(CollectionTemplates.StoreButton);

        Assert.Equal(["3", "5", "7"], new[] { menu.Store.textRootbeer, menu.Store.textHamburger, menu.Store.textNoodles }.Select(t => t!.Value));
        // Both name the materials as the end screen does.
        static IEnumerable<string> Captions(params Text?[] counts) => counts.Select(t => t!.GameObject.Parent!.Find("Caption")!.GetComponent<Text>()!.Value);
        // A count and its caption are children of the same parent, so the caption is found by
        // going up one level from the count. The order is the one RewardMaterials.Names uses.
        Assert.Equal(RewardMaterials.Names, Captions(menu.Store.textRootbeer, menu.Store.textHamburger, menu.Store.textNoodles));
        Assert.Equal(RewardMaterials.Names, Captions(menu.Collection.textRootbeer, menu.Collection.textHamburger, menu.Collection.textNoodles));
    }

    [Fact]
    public void Escape_closes_the_viewer_then_the_store_then_the_collection_and_only_then_quits()
    {
        using var menu = new Menu().Open();
        menu.Game.Click(CollectionTemplates.StoreButton);
        Assert.True(menu.Store.IsShown);
        // The store is put away while the card is clicked and then shown again, which leaves
        // viewer, store and collection open together.
        menu.Store.ShowStore(false);
        menu.Game.Click(CollectionTemplates.CellCentre(0));
        menu.Store.ShowStore(true);
        var keys = menu.World.Keys;

        var seen = new List<(bool viewer, bool store, bool collection, bool quit)>();
        // Each round is one tap, and its row is the state after it. Exactly one value changes from
        // row to row, so a tap that closed two things or quit early would show.
        for (var i = 0; i < 4; i++)
        {
            keys.Tap(Key.Escape);
            menu.Game.Frames(2);
            seen.Add((menu.Viewer.IsShown, menu.Store.IsShown, menu.Collection.parentContainerGO!.ActiveSelf, menu.World.QuitRequested));
        }

        Assert.Equal([(false, true, true, false), (false, false, true, false), (false, false, false, false), (false, false, false, true)], seen);
    }

    [Fact]
    public void The_wheel_scrolls_the_grid_within_its_rows()
    {
        using var menu = new Menu().Open();
        var first = menu.Grid[0].GameObject;
        float Top() => first.Position.Y;
        var atTop = Top();
        var over = CollectionTemplates.GridCentre;

        // Two notches are expected to move the cards 120 pixels, 60 for each.
        menu.World.Pointer.QueueScroll(over, -2);
        menu.Game.Frames(1);
        var scrolled = atTop - Top();
        // At that rate forty more notches ask for 2400 pixels in one frame, so that the end of the
        // grid, not the wheel, sets where it stops. The 100 notches back test the top in the same
        // way.
        for (var i = 0; i < 40; i++) menu.World.Pointer.QueueScroll(over, -1);
        menu.Game.Frames(1);
        var atBottom = atTop - Top();
        menu.World.Pointer.QueueScroll(over, 100);
        menu.Game.Frames(1);

        Assert.Equal(120, scrolled, 2);
        // Four rows of cards and the padding, less the window's height.
        var content = 2 * CollectionTemplates.GridPadding + 4 * CollectionTemplates.CardSize.Y + 3 * CollectionTemplates.GridSpacing.Y;
        // Seven cards in pairs need four rows, the last half empty, with three gaps between them.
        // What does not fit in the window is the farthest the grid may scroll.
        Assert.Equal(content - CollectionTemplates.GridSize.Y, atBottom, 2);
        Assert.Equal(atTop, Top(), 2);
    }
}
