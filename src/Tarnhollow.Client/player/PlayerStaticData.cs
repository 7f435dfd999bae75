using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// The player's state across scenes: the signed-in player, the mode flags the menu chose, the hero catalogue lines
// and the saved team. It also owns the preference keys of the saved team and of the player's name.
public sealed class PlayerStaticData : Component
{
    public const string PlayerNameKey = "Player Name";
    public const string InitialSetupKey = "Initial Setup";
    public const string CommanderIdKey = "Commander ID ";
    public const string CommanderPosKey = "Commander Pos ";
    public const string FormationKey = "Formation";
    public const string HeroListResource = "TarnhollowHeroListImported";
    public const int TeamSize = 5;
    public const int HeroLineLimit = 11;

    static readonly string[] CommanderIdKeys = [.. Enumerable.Range(1, TeamSize).Select(n => CommanderIdKey + n.ToString(CultureInfo.InvariantCulture))];
    static readonly string[] CommanderPosKeys = [.. Enumerable.Range(1, TeamSize).Select(n => CommanderPosKey + n.ToString(CultureInfo.InvariantCulture))];

    // The collection leaves out hero assets 7, 8 and 9.
    static readonly int[] ShownHeroAssets = [1, 2, 3, 4, 5, 6, 10];

    static readonly JsonSerializerOptions RecordReader = new()
    {
        IncludeFields = true,
        // The legacy API is loose about quoting numbers.
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static PlayerStaticData? instance => Singleton<PlayerStaticData>.instance;

    public string facebookID = "";
    public string googleID = "";
    public bool matchOver;
    public bool isOnlineMatch;
    public bool isLoggedIn;
    public bool isDraftMode;
    public bool isTurboMode;
    public bool isPracticeMode;
    public PlayerCommander[] equippedCommander = EmptyTeam();
    public int formationType = -1;
    public int commanderInfoLimit;
    public string[] commanderInfo = [];
    public string? commanderTextList;
    public D_PlayerInfo thisPlayer = new();
    public List<SO_Hero> debug_heroInventoryList = [];
    public List<S_Hero> heroInventoryList = [];

    // The frame rate stays the host's own: the desktop window runs at 60, and 120 would only double its work.
    protected override void Awake() => Singleton<PlayerStaticData>.Claim(this, keepAcrossScenes: true);

    // The screen never dims on the desktop, so there is no sleep to switch off.
    protected override void Start()
    {
        debug_heroInventoryList.Clear();
        if (StaticDataManager.instance is not { } assets) return;
        foreach (var number in ShownHeroAssets)
            if (assets.ReturnHeroAsset(number) is { } hero) debug_heroInventoryList.Add(hero);
    }

    // Escape quits, except where something in front answers it: a popup, or a match, which asks before leaving. After
    // the updates, so an open panel that closes on Escape takes the press first.
    protected override void LateUpdate()
    {
        if (World.Keys.WasPressed(Key.Escape) && PVPManager.instance == null && !GenericPopup.HasPopupActive()) World.Quit();
    }

    public void LoadHeroInfo(bool alternateLoad, string? feedText)
    {
        // 1.
        var text = alternateLoad ? feedText : commanderTextList;
        if (text == null)
        {
            World.Log.Error(alternateLoad ? "Hero list not loaded: no text was fed" : "Hero list not loaded: there is no packaged hero list");
            return;
        }

        // 2. Line feeds only: a CR LF list keeps its carriage returns, and a final line feed leaves an empty last line.
        commanderInfo = text.Split('\n');

        // 3.
        commanderInfoLimit = HeroLineLimit;

        // 4.
        InitCommanderHardCode();
    }

    public void InitCommanderHardCode() => equippedCommander = EmptyTeam();

    // The hero with that id, read from its catalogue line. Throws rather than hand out a hero that is missing,
    // retired or half-read, so no such hero can be put into a team.
    public PlayerCommander ReturnCommanderDefinition(int commanderID)
    {
        if (commanderID < 1 || commanderID >= commanderInfo.Length || string.IsNullOrWhiteSpace(commanderInfo[commanderID]))
            throw new ArgumentOutOfRangeException(nameof(commanderID), commanderID, "no hero with that id in the hero list");
        var line = commanderInfo[commanderID];
        if (PracticeOpponent.IsRetired(line)) throw new FormatException($"Hero {commanderID} is retired");
        var hero = new PlayerCommander();
        hero.ReturnCommanderParamInit(line);
        return hero;
    }

    // Throws a JsonException when the text is not a player record; the player is then already marked signed in
    // and thisPlayer keeps its previous value.
    public void RetrieveLoginInfo(string data)
    {
        isLoggedIn = true;
        thisPlayer = JsonSerializer.Deserialize<D_PlayerInfo>(data, RecordReader) ?? throw new JsonException("The player record is null");
        // An account that has never chosen a player name plays under its user name, as the leaderboard lists it.
        if (string.IsNullOrEmpty(thisPlayer.playername)) thisPlayer.playername = thisPlayer.username ?? "";
    }

    // Only the id and the name come from the account; wins, losses and the setup flag stay as they were.
    public void RetrieveLoginInfoV2(D_LoginResult data)
    {
        if (data.user is not { } account) throw new ArgumentException("The sign-in answer holds no account", nameof(data));
        isLoggedIn = true;
        thisPlayer.id = account.id.ToString(CultureInfo.InvariantCulture);
        thisPlayer.playername = account.name;
    }

    // The store is written to disk by its next save.
    public void SetName(string thisName)
    {
        World.Preferences.SetString(PlayerNameKey, thisName);
        thisPlayer.playername = thisName;
    }

    // Needs a hero in every slot; an incomplete team is refused whole, with a warning, so no partial team is stored.
    public void SaveCommanderTeam()
    {
        var team = equippedCommander;
        for (var i = 0; i < TeamSize; i++)
        {
            if (i < team.Length && team[i] is { commanderID: >= 1 }) continue;
            World.Log.Warning($"Team not saved: slot {i} holds no hero");
            return;
        }
        var store = World.Preferences;

        // 1.
        if (!store.HasKey(InitialSetupKey)) store.SetInt(InitialSetupKey, 1);

        // 2.
        for (var i = 0; i < TeamSize; i++)
        {
            store.SetInt(CommanderIdKeys[i], team[i].commanderID);
            store.SetInt(CommanderPosKeys[i], i);
        }

        // 3.
        store.Save();
    }

    public void UpdatePlayerFacebookID(string id) => facebookID = id;

    static PlayerCommander[] EmptyTeam() => [new(), new(), new(), new(), new()];
}
