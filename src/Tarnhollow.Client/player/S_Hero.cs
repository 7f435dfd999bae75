using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// One card of the hero collection: the hero's portrait and names, a favourite and a lock toggle. A favourite card
// stands at the front of the grid. The collection keeps the stars in the preferences; the lock lives only in the card.
public sealed class S_Hero : Component
{
    public SO_Hero? soHeroRef;
    public Image? portrait;
    public Toggle? favouriteToggle;
    public Toggle? lockToggle;
    public Text? heroName;
    public Text? heroConstantName;
    public bool isFavourite;
    public bool isLocked;

    /// <summary>The hero's constant name, or empty for a card with no hero.</summary>
    public string ConstantName => soHeroRef?.heroConstantName ?? "";

    // Without an asset the card keeps the one its template set.
    public void Init(SO_Hero? heroSO)
    {
        if (heroSO != null) soHeroRef = heroSO;
        if (soHeroRef is { } hero)
        {
            if (heroName != null) heroName.Value = hero.heroName;
            if (heroConstantName != null) heroConstantName.Value = hero.heroConstantName;
            if (portrait != null) portrait.Sprite = hero.heroPortrait;
        }
        favouriteToggle?.SetIsOnWithoutNotify(isFavourite);
        if (isFavourite) GameObject.SetAsFirstSibling();
    }

    public void ShowCard() => HeroInventoryController.instance?.ViewCard(this);

    public void SetFavourite()
    {
        isFavourite = favouriteToggle?.IsOn ?? false;
        if (isFavourite) GameObject.SetAsFirstSibling();
        else GameObject.SetAsLastSibling();
        HeroInventoryController.instance?.SaveFavourites();
    }

    public void SetLocked() => isLocked = lockToggle?.IsOn ?? false;
}
