using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The calls to the game's backends. The request queue that carries them comes later; until then each call is
/// built as the backend would receive it, kept in <see cref="requests"/>, announced through <see cref="Requested"/>
/// and logged.
/// </summary>
public sealed class BackendInterface : Component
{
    public const string UpdateUserInfo = "UpdatePlayerInfo.php";
    public const string UpdateMatchInfoScript = "UpdateMatchInfo.php";

    public static BackendInterface? instance => Singleton<BackendInterface>.instance;

    /// <summary>Every request built so far, oldest first, in the order the queue would send them.</summary>
    public readonly List<BackendRequest> requests = [];

    public event Action<BackendRequest>? Requested;

    protected override void Awake() => Singleton<BackendInterface>.Claim(this, keepAcrossScenes: true);

    public void UpdatePlayerInfo(int type, string playerName) =>
        Queue(UpdateUserInfo,
            [("id", PlayerId), ("updatetype", type.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("playername", playerName)]);

    public void UpdateMatchInfo(string opponentName, string heroUsed, string heroFought, string formationUsed, string formationFought,
        string elapsedTime, string matchStatus, string timePlayed) =>
        Queue(UpdateMatchInfoScript,
            [("id", PlayerId), ("player_against", opponentName), ("heroes_used", heroUsed), ("heroes_fought", heroFought),
             ("formation_used", formationUsed), ("formation_fought", formationFought), ("elapsed_time", elapsedTime),
             ("match_status", matchStatus), ("time_played", timePlayed)]);

    static string PlayerId => PlayerStaticData.instance?.thisPlayer.id ?? "";

    void Queue(string script, (string Name, string Value)[] fields)
    {
        var request = new BackendRequest(script, fields);
        requests.Add(request);
        World.Log.Info("Backend request queued: " + request);
        Requested?.Invoke(request);
    }
}
