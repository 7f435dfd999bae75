using System.Collections;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The calls to the game's backends. Each call is built as the backend receives it, kept in <see cref="requests"/>,
/// announced through <see cref="Requested"/> and logged; with a <see cref="client"/> it is also sent, and its
/// answer comes back on the main loop, in a later frame.
/// </summary>
public sealed class BackendInterface : Component
{
    public const string UpdateUserInfo = "UpdatePlayerInfo.php";
    public const string UpdateMatchInfoScript = "UpdateMatchInfo.php";

    public static BackendInterface? instance => Singleton<BackendInterface>.instance;

    /// <summary>Every request built so far, oldest first, in the order the queue would send them.</summary>
    public readonly List<BackendRequest> requests = [];

    public event Action<BackendRequest>? Requested;

    /// <summary>Where requests are sent; without one they are only recorded.</summary>
    public IBackendClient? client;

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

    void Queue(string script, (string Name, string Value)[] fields) => Send(new BackendRequest(script, fields), null);

    /// <summary>Records and sends a request; its answer reaches <paramref name="answered"/> on the main loop. A failed request is logged and answers nothing.</summary>
    public void Send(BackendRequest request, Action<string>? answered)
    {
        requests.Add(request);
        World.Log.Info("Backend request queued: " + request);
        Requested?.Invoke(request);
        if (client != null) StartRoutine(Answer(client.Send(request), answered));
    }

    static IEnumerator Answer(Task<string> answer, Action<string>? answered)
    {
        yield return Wait.For(answer);
        answered?.Invoke(answer.Result);
    }
}
