using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// Holds the ten hero assets for the whole run, in their fixed order.
public sealed class StaticDataManager : Component
{
    public const int HeroAssetCount = 10;

    public static StaticDataManager? instance => Singleton<StaticDataManager>.instance;

    public SO_Hero? marenTidewright;
    public SO_Hero? oswinThornmantle;
    public SO_Hero? vesperineQuill;
    public SO_Hero? brannocEmberjaw;
    public SO_Hero? solenneBrightvow;
    public SO_Hero? halvardRimecoat;
    public SO_Hero? fennaMossgrave;
    public SO_Hero? corvaneDuskhollow;
    public SO_Hero? tamsinCinderwick;
    public SO_Hero? pellSunmarrow;

    protected override void Awake() => Singleton<StaticDataManager>.Claim(this, keepAcrossScenes: true);

    // Hero asset 1 to 10, in field order; null for any other number or an unset field.
    public SO_Hero? ReturnHeroAsset(int number) => number switch
    {
        1 => marenTidewright,
        2 => oswinThornmantle,
        3 => vesperineQuill,
        4 => brannocEmberjaw,
        5 => solenneBrightvow,
        6 => halvardRimecoat,
        7 => fennaMossgrave,
        8 => corvaneDuskhollow,
        9 => tamsinCinderwick,
        10 => pellSunmarrow,
        _ => null,
    };
}
