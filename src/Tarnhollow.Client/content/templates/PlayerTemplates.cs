using Tarnhollow.Client.Board;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The long-lived player objects: the hero assets and the profile with the packaged hero list loaded. Each is built
// inactive and switched on once complete, so it wakes with its fields set.
public static class PlayerTemplates
{
    // The ten hero assets in their fixed order, with the catalogue line each one stands for.
    public static readonly IReadOnlyList<(int commanderID, string heroName, string heroConstantName, ColorType colour)> HeroAssets =
    [
        (1, "Maren Tidewright", "MAREN_TIDEWRIGHT", ColorType.BLUE),
        (2, "Oswin Thornmantle", "OSWIN_THORNMANTLE", ColorType.GREEN),
        (3, "Vesperine Quill", "VESPERINE_QUILL", ColorType.PURPLE),
        (4, "Brannoc Emberjaw", "BRANNOC_EMBERJAW", ColorType.RED),
        (6, "Solenne Brightvow", "SOLENNE_BRIGHTVOW", ColorType.YELLOW),
        (7, "Halvard Rimecoat", "HALVARD_RIMECOAT", ColorType.BLUE),
        (8, "Fenna Mossgrave", "FENNA_MOSSGRAVE", ColorType.GREEN),
        (10, "Corvane Duskhollow", "CORVANE_DUSKHOLLOW", ColorType.PURPLE),
        (11, "Tamsin Cinderwick", "TAMSIN_CINDERWICK", ColorType.RED),
        (12, "Pell Sunmarrow", "PELL_SUNMARROW", ColorType.YELLOW),
    ];

    // Adds the hero assets and the profile to the world; answers the profile that holds the instance, which is an
    // earlier one when the world already has a profile.
    public static PlayerStaticData AddPlayerData(World world)
    {
        world.Resources.AddAssembly(typeof(PlayerTemplates).Assembly);

        var holder = world.Create("StaticDataManager");
        holder.SetActive(false);
        var assets = holder.AddComponent<StaticDataManager>();
        assets.marenTidewright = Hero(0);
        assets.oswinThornmantle = Hero(1);
        assets.vesperineQuill = Hero(2);
        assets.brannocEmberjaw = Hero(3);
        assets.solenneBrightvow = Hero(4);
        assets.halvardRimecoat = Hero(5);
        assets.fennaMossgrave = Hero(6);
        assets.corvaneDuskhollow = Hero(7);
        assets.tamsinCinderwick = Hero(8);
        assets.pellSunmarrow = Hero(9);
        holder.SetActive(true);

        var root = world.Create("PlayerStaticData");
        root.SetActive(false);
        var profile = root.AddComponent<PlayerStaticData>();
        profile.commanderTextList = world.Resources.LoadText(PlayerStaticData.HeroListResource);
        profile.LoadHeroInfo(false, null);
        root.SetActive(true);
        return Singleton<PlayerStaticData>.Of(world) ?? profile;
    }

    /// <summary>The hero catalogue import, which downloads the sheet the settings name once it starts.</summary>
    public static HeroListImporter AddHeroListImporter(World world, SO_HeroCatalogueSettings settings)
    {
        var root = world.Create("HeroListImporter");
        root.SetActive(false);
        var importer = root.AddComponent<HeroListImporter>();
        importer.documentBase = settings.documentBase;
        importer.documentKey = settings.documentKey;
        importer.sheetId = settings.sheetId;
        root.SetActive(true);
        return importer;
    }

    static SO_Hero Hero(int index)
    {
        var (id, name, constant, colour) = HeroAssets[index];
        return new SO_Hero { heroName = name, heroConstantName = constant, heroPortrait = HeroArt.Portrait(id, colour) };
    }
}
