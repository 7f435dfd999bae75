using System.Collections;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The calls to the game's backends. Each call builds its request as the backend receives it and sends it through
/// <see cref="client"/>; an answer comes back on the main loop, in a later frame, to the caller's callback.
/// </summary>
public sealed class BackendInterface : Component
{
    public const string UpdateUserInfo = "UpdatePlayerInfo.php";
    public const string UpdateMatchInfoScript = "UpdateMatchInfo.php";

    public static BackendInterface? instance => Singleton<BackendInterface>.instance;

    /// <summary>Where requests go: a recording backend unless another client is given before the first call.</summary>
    public IBackendClient client = null!;

    protected override void Awake()
    {
        if (!Singleton<BackendInterface>.Claim(this, keepAcrossScenes: true)) return;
        client ??= new RecordingBackendClient(World.Log);
    }

    public void UpdatePlayerInfo(int type, string playerName) =>
        Send(new BackendRequest(UpdateUserInfo,
            [("id", PlayerId), ("updatetype", type.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("playername", playerName)]), null);

    public void UpdateMatchInfo(string opponentName, string heroUsed, string heroFought, string formationUsed, string formationFought,
        string elapsedTime, string matchStatus, string timePlayed) =>
        Send(new BackendRequest(UpdateMatchInfoScript,
            [("id", PlayerId), ("player_against", opponentName), ("heroes_used", heroUsed), ("heroes_fought", heroFought),
             ("formation_used", formationUsed), ("formation_fought", formationFought), ("elapsed_time", elapsedTime),
             ("match_status", matchStatus), ("time_played", timePlayed)]), null);

    static string PlayerId => PlayerStaticData.instance?.thisPlayer.id ?? "";

    /// <summary>Sends at once; the answer text reaches <paramref name="answered"/> on the main loop. A failed request is logged and answers nothing.</summary>
    public void Send(BackendRequest request, Action<string>? answered) => StartRoutine(Answer(request, answered));

    IEnumerator Answer(BackendRequest request, Action<string>? answered)
    {
        var answer = client.Send(request);
        yield return Wait.For(answer);
        answered?.Invoke(answer.Result);
    }
}
