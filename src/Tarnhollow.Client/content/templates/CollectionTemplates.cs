/*
 * Builds the main menu's hero collection as three hidden canvases under one active root, with a
 * controller for each on that root. AddCollection registers the card template, has AddStore and
 * AddViewer build their panels, then lays out the collection itself and switches the root on last.
 * The controllers therefore wake with their fields set, while the canvases stay off until a
 * controller shows them. Hero cards are not made here: BuildHeroCard runs when the template is
 * asked for by name, and heroCardParent is the grid that receives them. CellCentre works out where
 * a card lies from the same sizes the grid uses.
 */
using System.Numerics;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The hero collection of the main menu: the collection panel with its counters and scrolling grid of cards, the
/// store panel beside it and the card viewer above both. All start hidden.
/// </summary>
public static class CollectionTemplates
{
    /// <summary>
    /// The three orders must keep rising from collection to store to viewer, since a later panel
    /// opens over an earlier one.
    /// </summary>
    public const int CollectionSortingOrder = 20;
    public const int StoreSortingOrder = 25;
    public const int ViewerSortingOrder = 30;

    /// <summary>
    /// Card width, columns, spacing and padding together fill the window's width exactly: 20 + 300
    /// + 20 + 300 + 20 = 660. Change one and GridSize must follow, or the columns no longer fit.
    /// </summary>
    public static readonly Vector2 CardSize = new(300, 400);
    public const int GridColumns = 2;
    public static readonly Vector2 GridSpacing = new(20, 20);
    public const float GridPadding = 20;

    /// <summary>Where the grid's window sits on the screen, in design pixels.</summary>
    public static readonly Vector2 GridCentre = new(360, 725);
    /// <summary>
    /// Two rows end at 20 + 400 + 20 + 400 = 840 and the third starts at 860, so 120 pixels of it
    /// show at the bottom of the 980 window.
    /// </summary>
    public static readonly Vector2 GridSize = new(660, 980);

    public static readonly Vector2 BackButton = new(95, 80);
    public static readonly Vector2 StoreButton = new(625, 80);
    public static readonly Vector2 ViewerCloseButton = new(360, 1140);
    public static readonly Vector2 StoreCloseButton = new(360, 910);
    public static readonly Vector2 ViewerCardCentre = new(360, 620);
    public static readonly Vector2 ViewerCardSize = new(420, 560);

    /// <summary>Where the favourite and lock toggles sit on a card, from its centre.</summary>
    public static readonly Vector2 FavouriteOffset = new(-118, -168);
    /// <summary>
    /// Mirrors the favourite's offset. A mark of 52 centred here reaches 144 across and 194 up,
    /// just inside the card's half size of 150 × 200.
    /// </summary>
    public static readonly Vector2 LockOffset = new(118, -168);

    /// <summary>The centre of grid cell <paramref name="index"/> on the screen, with the grid scrolled to the top.</summary>
    public static Vector2 CellCentre(int index)
    {
        // Cells fill row by row: index 3 gives row 1, column 1. The window's top left is (30,
        // 235), and the offset is 20 + 320 + 150 = 490 across and 20 + 420 + 200 = 640 down, so
        // the centre is (520, 875).
        var (row, column) = Math.DivRem(index, GridColumns);
        var topLeft = GridCentre - GridSize / 2;
        // This repeats the grid's own arithmetic, so it holds only while AddCollection passes the
        // same constants to the layout. Nothing is clipped to the window: index 4 gives y = 1295,
        // below the window's end at 1215, and must be scrolled to first.
        return topLeft + new Vector2(GridPadding + column * (CardSize.X + GridSpacing.X) + CardSize.X / 2,
            GridPadding + row * (CardSize.Y + GridSpacing.Y) + CardSize.Y / 2);
    }

    /// <summary>Adds the three panels and their controllers; answers the collection's controller.</summary>
    public static HeroInventoryController AddCollection(World world)
    {
        // Registered before the root wakes, so the template is there by the time the inventory's
        // controller can ask for cards.
        world.Resources.RegisterTemplate(HeroInventoryController.HeroCardTemplate, BuildHeroCard);
        // The controllers live on a root that stays active, so they wake with the scene while their panels are hidden.
        var root = world.Create("HeroCollection");
        // Off while the controllers are added and their fields filled; they would otherwise wake
        // half set.
        root.SetActive(false);
        // The store comes first because the collection's STORE button captures its controller.
        var store = AddStore(root);
        AddViewer(root);

        var canvas = Panel(root, "HeroCollectionCanvas", CollectionSortingOrder);
        var inventory = root.AddComponent<HeroInventoryController>();
        inventory.parentContainerGO = canvas;
        UiKit.Panel(canvas, "Backdrop", new Vector2(360, 640), new Vector2(DesignResolution.Width, DesignResolution.Height), Palette.Night);
        UiKit.Label(canvas, "Title", "Heroes", new Vector2(360, 80), new Vector2(360, 80), 60f, Palette.Gold, bold: true);
        UiKit.Button(canvas, "BackButton", "BACK", BackButton, new Vector2(150, 64), Palette.Neutral, () => inventory.ShowHeroInventory(false));
        UiKit.Button(canvas, "StoreButton", "STORE", StoreButton, new Vector2(150, 64), Palette.Confirm, () => store.ShowStore(true));

        // The number picks the material's name from RewardMaterials.Names, while the icon is
        // passed separately, so the two must be kept in step, here and in the store.
        inventory.textRootbeer = Counter(canvas, 0, new Vector2(150, 170), CollectionArt.Rootbeer);
        inventory.textHamburger = Counter(canvas, 1, new Vector2(360, 170), CollectionArt.Hamburger);
        inventory.textNoodles = Counter(canvas, 2, new Vector2(570, 170), CollectionArt.Noodles);

        var view = UiKit.Group(canvas, "HeroGrid", GridCentre, GridSize);
        // Clips the cards to the window, so rows scrolled past its edge don't cover the counters
        // or the hint.
        view.AddComponent<RectMask>();
        // The grid's window takes the wheel and drags wherever no card is.
        view.AddComponent<Image>().Colour = Palette.Slate.WithAlpha(0.5f);
        var scroll = view.AddComponent<ScrollView>();
        // As wide as the window so that both columns fit, and without height because it holds no
        // cards yet.
        var content = UiKit.Group(view, "Cards", Vector2.Zero, new Vector2(GridSize.X, 0));
        var grid = content.AddComponent<GridLayout>();
        grid.Columns = GridColumns;
        grid.CellSize = CardSize;
        grid.Spacing = GridSpacing;
        grid.Padding = GridPadding;
        scroll.Content = content;
        // The scroll view moves the same object that receives the cards, so a card placed under
        // another parent would neither scroll nor be laid out.
        inventory.heroCardParent = content;
        UiKit.Label(canvas, "Hint", "Click a card to see it large · Esc closes", new Vector2(360, 1248), new Vector2(700, 40), 24f,
            Palette.Parchment.WithAlpha(0.55f));

        // Wakes the controllers only: each canvas was switched off by itself and stays hidden.
        root.SetActive(true);
        return inventory;
    }

    /// <summary>The "HeroInventoryCard" template: a card with the hero's portrait, names and the two toggles.</summary>
    public static GameObject BuildHeroCard(World world, GameObject? parent)
    {
        // The card is not switched off while it is built, so S_Hero must not count on its
        // portrait, labels and toggles being set at the moment it is added.
        var root = world.Create("HeroCard", parent);
        root.Size = CardSize;
        var frame = root.AddComponent<Image>();
        frame.Shape = Shape.RoundedRectangle;
        frame.Colour = Palette.SlateLight;
        var hero = root.AddComponent<S_Hero>();
        // The whole card is the button. The portrait and labels over it give up the pointer so
        // that a click on them still reaches it, while the two toggles keep theirs.
        root.AddComponent<Button>().OnClick.AddListener(hero.ShowCard);

        hero.portrait = UiKit.Panel(root, "Portrait", new Vector2(0, -40), new Vector2(250, 250), Colour.White);
        hero.portrait.RaycastTarget = false;
        hero.heroName = UiKit.Label(root, "Name", "", new Vector2(0, 120), new Vector2(290, 40), 28f, Palette.Parchment, bold: true);
        hero.heroName.RaycastTarget = false;
        hero.heroConstantName = UiKit.Label(root, "ConstantName", "", new Vector2(0, 158), new Vector2(290, 26), 17f,
            Palette.Parchment.WithAlpha(0.5f));
        hero.heroConstantName.RaycastTarget = false;

        hero.favouriteToggle = CardToggle(root, "FavouriteToggle", FavouriteOffset, null, Shape.Star);
        // Joined after CardToggle has set the starting state, so building a card never reports a
        // change. The new value is dropped here, and SetFavourite has to find the state itself.
        hero.favouriteToggle.OnValueChanged.AddListener(_ => hero.SetFavourite());
        hero.lockToggle = CardToggle(root, "LockToggle", LockOffset, CollectionArt.Padlock, Shape.Rectangle);
        hero.lockToggle.OnValueChanged.AddListener(_ => hero.SetLocked());
        return root;
    }

    // A dim mark while off, the same mark in gold over it while on.
    static Toggle CardToggle(GameObject card, string name, Vector2 at, PixelImage? picture, Shape shape)
    {
        // The off mark stays visible beneath and carries the toggle. The gold mark is 8 smaller,
        // which leaves a dark rim of 4, and ignores the pointer so that a click while on still
        // reaches the toggle.
        var off = UiKit.Panel(card, name, at, new Vector2(52, 52), Palette.Night.WithAlpha(0.9f), shape);
        off.Sprite = picture;
        var on = UiKit.Panel(off.GameObject, "Check", Vector2.Zero, new Vector2(44, 44), Palette.Gold, shape);
        on.Sprite = picture;
        on.RaycastTarget = false;
        var toggle = off.GameObject.AddComponent<Toggle>();
        toggle.CheckMark = on.GameObject;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    // A material's counter: its icon, its count and its name (the one the end screen gives it) under the count.
    static Text Counter(GameObject parent, int material, Vector2 centre, PixelImage icon)
    {
        var name = RewardMaterials.Names[material];
        var group = UiKit.Group(parent, name + "Counter", centre, new Vector2(190, 80));
        UiKit.Panel(group, "Plate", Vector2.Zero, new Vector2(190, 64), Palette.Slate, Shape.RoundedRectangle);
        UiKit.Panel(group, "Icon", new Vector2(-58, 0), new Vector2(52, 52), Colour.White).Sprite = icon;
        UiKit.Label(group, "Caption", name, new Vector2(26, 42), new Vector2(140, 22), 17f, Palette.Parchment.WithAlpha(0.6f));
        // Only the count is handed back, as it is the one part the controllers need to change; it
        // reads 0 until they do.
        return UiKit.Label(group, "Count", "0", new Vector2(26, -2), new Vector2(120, 44), 34f, Palette.Parchment, bold: true, TextAlign.MiddleCenter);
    }

    // A hidden canvas under the collection's root.
    static GameObject Panel(GameObject root, string name, int sortingOrder)
    {
        // The canvas is made in the root's world and then hung under the root, so it follows the
        // root's state as well as its own.
        var canvas = UiKit.Canvas(root.World, name, sortingOrder);
        canvas.SetParent(root);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Puts the store's controller on the shared root, not on the canvas it shows and hides, and
    /// returns it for the collection's button.
    /// </summary>
    static StoreController AddStore(GameObject root)
    {
        var canvas = Panel(root, "StoreCanvas", StoreSortingOrder);
        var store = root.AddComponent<StoreController>();
        store.parentContainerGO = canvas;
        UiKit.Panel(canvas, "Veil", new Vector2(360, 640), new Vector2(DesignResolution.Width, DesignResolution.Height), Colour.Black.WithAlpha(0.7f));
        UiKit.Panel(canvas, "Panel", new Vector2(360, 640), new Vector2(600, 700), Palette.Slate, Shape.RoundedRectangle);
        UiKit.Label(canvas, "Title", "Store", new Vector2(360, 350), new Vector2(500, 70), 52f, Palette.Gold, bold: true);
        store.textRootbeer = Counter(canvas, 0, new Vector2(165, 450), CollectionArt.Rootbeer);
        store.textHamburger = Counter(canvas, 1, new Vector2(360, 450), CollectionArt.Hamburger);
        store.textNoodles = Counter(canvas, 2, new Vector2(555, 450), CollectionArt.Noodles);
        store.storeItemParent = UiKit.Group(canvas, "Shelf", new Vector2(360, 660), new Vector2(520, 280));
        // The backing and the line below are children of storeItemParent as well, so code that
        // clears that parent would remove them along with the items.
        UiKit.Panel(store.storeItemParent, "Backing", Vector2.Zero, new Vector2(520, 280), Palette.Night.WithAlpha(0.6f), Shape.RoundedRectangle);
        UiKit.Label(store.storeItemParent, "Empty", "Nothing for sale yet", Vector2.Zero, new Vector2(500, 50), 30f, Palette.Parchment.WithAlpha(0.6f));
        UiKit.Button(canvas, "CloseButton", "CLOSE", StoreCloseButton, new Vector2(300, 80), Palette.Neutral, () => store.ShowStore(false));
        return store;
    }

    /// <summary>
    /// Returns nothing, since no other part of the build refers to the viewer.
    /// </summary>
    static void AddViewer(GameObject root)
    {
        var canvas = Panel(root, "CardViewCanvas", ViewerSortingOrder);
        var viewer = root.AddComponent<CardViewerController>();
        viewer.cardViewCanvas = canvas;
        UiKit.Panel(canvas, "Veil", new Vector2(360, 640), new Vector2(DesignResolution.Width, DesignResolution.Height), Colour.Black.WithAlpha(0.88f));
        viewer.cardTitle = UiKit.Label(canvas, "Title", "", new Vector2(360, 200), new Vector2(680, 70), 50f, Palette.Gold, bold: true);
        var card = UiKit.Group(canvas, "Card", ViewerCardCentre, ViewerCardSize).AddComponent<TurnedImage>();
        // Only the back is fixed here. The front differs from hero to hero and is left to the
        // viewer, which holds the card as cardFace.
        card.Back = CollectionArt.CardBack;
        card.View = CardViewerController.CameraTilt;
        // Starts the card in the controller's own resting pose, so the first view matches the pose
        // that constant defines.
        card.Rotation = CardViewerController.RestingRotation;
        card.RaycastTarget = false;
        viewer.cardFace = card;
        UiKit.Label(canvas, "Hint", "Hold and drag to turn the card", new Vector2(360, 1000), new Vector2(680, 40), 26f, Palette.Parchment.WithAlpha(0.6f));
        UiKit.Button(canvas, "CloseButton", "CLOSE", ViewerCloseButton, new Vector2(300, 80), Palette.Neutral, viewer.CloseViewer);
    }
}
