using System.Globalization;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// The hero collection: a grid of hero cards, rebuilt at every opening, and the counters of three materials. With
// isDebug it shows the profile's hero assets and asks the server nothing. The favourite stars are kept in the
// preferences, so a card rebuilt (or the game started again) keeps its star and its place.
public sealed class HeroInventoryController : Component
{
    public const string HeroCardTemplate = "HeroInventoryCard";

    public static HeroInventoryController? instance => Singleton<HeroInventoryController>.instance;

    public bool isDebug = true;
    public GameObject? parentContainerGO;
    public string heroCardPrefab = HeroCardTemplate;
    public GameObject? heroCardParent;
    public Text? textRootbeer;
    public Text? textHamburger;
    public Text? textNoodles;
    public List<S_Hero> heroInventoryList = [];
    public int countRootbeer;
    public int countHamburger;
    public int countNoodles;

    protected override void Awake() => Singleton<HeroInventoryController>.Claim(this, keepAcrossScenes: false);

    // Escape closes what is on top: a popup answers it itself, then the card viewer, the store, the collection.
    protected override void Update()
    {
        if (parentContainerGO is not { ActiveSelf: true } || !World.Keys.WasPressed(Key.Escape) || GenericPopup.HasPopupActive()) return;
        World.Keys.Consume(Key.Escape);
        if (CardViewerController.instance is { IsShown: true } viewer) viewer.CloseViewer();
        else if (StoreController.instance is { IsShown: true } store) store.ShowStore(false);
        else ShowHeroInventory(false);
    }

    public void ShowHeroInventory(bool show)
    {
        parentContainerGO?.SetActive(show);
        if (!show) return;
        LoadInventory();
        World.Log.Info($"Hero collection shown with {heroInventoryList.Count} cards");
    }

    public void LoadInventory()
    {
        EmptyList();
        LoadMaterials();
        LoadCards();
    }

    public void EmptyList()
    {
        foreach (var card in heroInventoryList) World.Destroy(card.GameObject);
        heroInventoryList.Clear();
    }

    public void LoadMaterials()
    {
        if (!isDebug)
            ServiceTemplates.AddBackend(World).LoadMaterials(PlayerStaticData.instance?.thisPlayer.id ?? "", OnLoadMaterials, true, 0);
        if (textRootbeer != null) textRootbeer.Value = countRootbeer.ToString(CultureInfo.InvariantCulture);
        if (textHamburger != null) textHamburger.Value = countHamburger.ToString(CultureInfo.InvariantCulture);
        if (textNoodles != null) textNoodles.Value = countNoodles.ToString(CultureInfo.InvariantCulture);
    }

    public void LoadCards()
    {
        var profile = PlayerStaticData.instance;
        if (profile == null)
        {
            World.Log.Warning("The hero collection has no player profile to show");
            return;
        }
        var favourites = FavouriteHeroes.Read(World.Preferences);
        if (isDebug)
            foreach (var hero in profile.debug_heroInventoryList) AddCard(hero, favourites);
        else
            for (var i = 0; i < profile.heroInventoryList.Count; i++) AddCard(null, favourites);
        // The stored favourites stand at the front in the order the player left them.
        for (var i = favourites.Count - 1; i >= 0; i--)
            heroInventoryList.Find(card => card.isFavourite && card.ConstantName == favourites[i])?.GameObject.SetAsFirstSibling();
        // The new cards stand where the grid puts them from the first frame they are drawn, scrolled to the top.
        heroCardParent?.GetComponent<GridLayout>()?.Arrange();
        if (heroCardParent?.Parent?.GetComponent<ScrollView>() is { } scroll) scroll.VerticalNormalizedPosition = 1;
    }

    // The answer is not shown: the counters keep the values set on the screen.
    public void OnLoadMaterials(D_KeyValuePair? obj) { }

    public void ViewCard(S_Hero hero) => CardViewerController.instance?.ShowCard(hero);

    /// <summary>Stores which cards are favourites, in the grid's order; a card's star calls it.</summary>
    public void SaveFavourites()
    {
        var shown = heroInventoryList.Where(card => card.ConstantName.Length > 0).OrderBy(card => card.GameObject.SiblingIndex)
            .Select(card => (card.ConstantName, card.isFavourite)).ToList();
        FavouriteHeroes.Write(World.Preferences, shown);
    }

    void AddCard(SO_Hero? hero, List<string> favourites)
    {
        if (World.Resources.Instantiate(heroCardPrefab, heroCardParent)?.GetComponent<S_Hero>() is not { } card)
        {
            World.Log.Error($"No hero card made: the template '{heroCardPrefab}' makes no {nameof(S_Hero)}");
            return;
        }
        card.isFavourite = favourites.Contains((hero ?? card.soHeroRef)?.heroConstantName ?? "");
        card.Init(hero);
        heroInventoryList.Add(card);
    }
}
