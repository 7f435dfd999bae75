using System.Collections;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The calls to the game's two backends: which address, which fields in which order, which indicator and channel,
/// and how each answer is read. Every call is kept in <see cref="requests"/> and announced through
/// <see cref="Requested"/>; it is sent through the request queue when the world has one, else through
/// <see cref="client"/> when one is given, and otherwise only recorded. Answers come back on the main loop.
/// </summary>
public sealed class BackendInterface : Component
{
    public const string UpdateUserInfo = WebConstants.UpdateUserInfo;
    public const string UpdateMatchInfoScript = WebConstants.UpdateMatchInfo;

    public static BackendInterface? instance => Singleton<BackendInterface>.instance;

    /// <summary>Every request built so far, oldest first, in the order the queue sends them.</summary>
    public readonly List<BackendRequest> requests = [];

    /// <summary>
    /// Raised after the request is in requests and before it is sent, so a subscriber finds it
    /// there as the last entry.
    /// </summary>
    public event Action<BackendRequest>? Requested;

    /// <summary>Where requests are sent when the world has no request queue; without either they are only recorded.</summary>
    public IBackendClient? client;

    protected override void Awake() => Singleton<BackendInterface>.Claim(this, keepAcrossScenes: true);

    string Legacy(string script) => WorldSettings.Of(World).Backends.PHP_URL_API + script;
    string Rest(string path) => WorldSettings.Of(World).Backends.URL_ROOT + path;

    public void DoRegister(string username, string password, Action<string>? _callback) =>
        PostLegacy(WebConstants.RegisterUser, [("username", username), ("password", password)], _callback);

    public void DoLogin(string username, string password, Action<string>? _callback) =>
        PostLegacy(WebConstants.LoginUser, [("username", username), ("password", password)], _callback);

    /// <summary>
    /// C_Login calls this once DoLogin has answered "0": that answer carries no profile, and this
    /// one fetches it.
    /// </summary>
    public void RetrievePlayerInfo(string username, string password, Action<string>? _callback) =>
        PostLegacy(WebConstants.GetUserLoginInfo, [("username", username), ("password", password)], _callback);

    /// <summary>The answer is "0", or after a rated match the rating change (<see cref="D_RatingChange"/>).</summary>
    public void UpdatePlayerInfo(int type, string playerName, Action<string>? _callback = null) =>
        PostLegacy(UpdateUserInfo,
            [("id", PlayerId), ("updatetype", type.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("playername", playerName)], _callback);

    public void UpdateMatchInfo(string opponentName, string heroUsed, string heroFought, string formationUsed, string formationFought,
        string elapsedTime, string matchStatus, string timePlayed) =>
        PostLegacy(UpdateMatchInfoScript,
            [("id", PlayerId), ("player_against", opponentName), ("heroes_used", heroUsed), ("heroes_fought", heroFought),
             ("formation_used", formationUsed), ("formation_fought", formationFought), ("elapsed_time", elapsedTime),
             ("match_status", matchStatus), ("time_played", timePlayed)], null);

    public void GetLeaderBoardData(Action<string>? _callback)
    {
        // A plain GET without fields; the raw answer text goes to the callback, and the caller
        // splits and parses it.
        Dispatch(new BackendRequest(WebConstants.GetLeaderboardData, []), _callback,
            (queue, answered) => queue.IEnDoWWWGetRaw(Legacy(WebConstants.GetLeaderboardData), answered, true, 0));
    }

    public void LoginFacebook(string facebook_token, Action<D_LoginResult>? _callback, bool _loadingScreen, int _channel)
    {
        // One form serves both the record and the sending, so what is recorded matches what goes
        // out.
        var form = SocialLoginForm("facebook", facebook_token);
        Dispatch(Recorded(WebConstants.URL_OAUTH_SOCIAL, form), text =>
        {
            var result = BackendJson.Read<D_LoginResult>(text);
            if (_callback == null)
            {
                World.Log.Warning(result.message ?? "");
                return;
            }
            // The queue gets the new access token before the callback runs, so requests the
            // callback starts come after the change. Without a callback the method has already
            // returned, with only the message logged.
            WWWManager.instance?.UpdateAuthorization(result.access_token);
            _callback(result);
        }, (queue, answered) => queue.IEnDoWWWPostStrRet(Rest(WebConstants.URL_OAUTH_SOCIAL), form, answered, _loadingScreen, _channel));
    }

    public void LoginGoogle(string google_token, Action<D_LoginResult>? _callback, bool _loadingScreen, int _channel)
    {
        var form = SocialLoginForm("google", google_token);
        Dispatch(Recorded(WebConstants.URL_OAUTH_SOCIAL, form), text =>
        {
            // The answer is parsed even when there is no callback, so a malformed one throws
            // either way.
            var result = BackendJson.Read<D_LoginResult>(text);
            _callback?.Invoke(result);
        }, (queue, answered) => queue.IEnDoWWWPostStrRet(Rest(WebConstants.URL_OAUTH_SOCIAL), form, answered, _loadingScreen, _channel));
    }

    /// <summary>
    /// Both providers use the same resource; the "social" value tells them apart, and the token is
    /// the one their sign-in gave.
    /// </summary>
    static WWWForm SocialLoginForm(string social, string token)
    {
        var form = new WWWForm();
        form.AddField("social", social);
        form.AddField("game_id", 1);
        form.AddField("token", token);
        return form;
    }

    /// <summary>
    /// Registration posts to the same resource as the social login. The name of the token field,
    /// facebook_token here and google_token below, tells which provider vouches for the account.
    /// </summary>
    public void RegisterNewFacebookAccount(string _username, string facebook_token, Action<D_RegistrationResult>? _callback, bool _loadingScreen, int _channel) =>
        PostRegistration([("facebook_token", facebook_token), ("username", _username)], _callback, _loadingScreen, _channel);

    public void RegisterNewGoogleAccount(string _username, string _token, string _email, Action<D_RegistrationResult>? _callback, bool _loadingScreen, int _channel) =>
        PostRegistration([("google_token", _token), ("username", _username), ("email", _email)], _callback, _loadingScreen, _channel);

    void PostRegistration((string Name, string Value)[] fields, Action<D_RegistrationResult>? _callback, bool _loadingScreen, int _channel)
    {
        Dispatch(new BackendRequest(WebConstants.URL_OAUTH_SOCIAL, fields), text =>
        {
            var answer = BackendJson.Read<WWWResultData<D_RegistrationResult>>(text);
            // The callback runs only for code 0 with data present. In the other cases the message
            // is logged and the caller hears nothing, so it must not count on being called back.
            if (answer.resultCode == 0 && _callback != null && answer.data != null) _callback(answer.data);
            else World.Log.Warning(answer.message ?? "");
        }, (queue, answered) => queue.IEnDoWWWPostStrRet(Rest(WebConstants.URL_OAUTH_SOCIAL), AsMap(fields), answered, _loadingScreen, _channel));
    }

    /// <summary>The report's "category" is always 1: the menu's categories are not told apart by the backend.</summary>
    /// <param name="_match">The match in progress or just ended, whose log the server then attaches itself.</param>
    public void SendBugReport(byte[]? _screenshot, int _category, string _title, string _description, string _deviceModel, string _uuid,
        Action<WWWResult>? _callback, bool _loadingScreen, int _channel, string? _match = null)
    {
        var form = new WWWForm();
        form.AddBinaryData("image", _screenshot ?? [], "screenshot.png", "image/png");
        form.AddField("category", 1);
        form.AddField("title", _title);
        form.AddField("description", _description);
        form.AddField("device_model", _deviceModel);
        form.AddField("uuid", _uuid);
        if (!string.IsNullOrEmpty(_match)) form.AddField("match", _match);
        Dispatch(Recorded(WebConstants.URL_BUG_REPORTING, form), text =>
        {
            WWWResult result;
            try { result = BackendJson.Read<WWWResult>(text); }
            catch (Exception)
            {
                GenericPopup.ShowPopup(text);
                return;
            }
            _callback?.Invoke(result);
        }, (queue, answered) => queue.IEnDoWWWPostStrRetSkipAddFormBody(Rest(WebConstants.URL_BUG_REPORTING), form, null, answered, _loadingScreen, _channel));
    }

    public void LoadMaterials(string _playerid, Action<D_KeyValuePair?>? _callback, bool _loadingScreen, int _channel)
    {
        (string, string)[] fields = [("playerid", _playerid)];
        Dispatch(new BackendRequest(WebConstants.URL_PLAYER_MATERIALS, fields), text =>
        {
            if (_callback == null) return;
            var answer = BackendJson.Read<WWWResultData<D_KeyValuePair>>(text);
            // Unlike a registration, a refusal does reach the caller, as null: a nonzero code
            // gives null even when data came with it, and code 0 passes the data on.
            _callback(answer.resultCode != 0 ? null : answer.data);
        }, (queue, answered) => queue.IEnDoWWWPostStrRet(Rest(WebConstants.URL_PLAYER_MATERIALS), AsMap(fields), answered, _loadingScreen, _channel));
    }

    /// <summary>
    /// Without a player profile the id is empty, and the request is still built and sent.
    /// </summary>
    static string PlayerId => PlayerStaticData.instance?.thisPlayer.id ?? "";

    void PostLegacy(string script, (string Name, string Value)[] fields, Action<string>? callback)
    {
        // The queue takes names and values as two arrays matched by index, both drawn from fields
        // in the same order, so the fields go over in the order they are recorded.
        Dispatch(new BackendRequest(script, fields), callback,
            (queue, answered) => queue.IEnDoWWWPostStrRet(Legacy(script), [.. fields.Select(f => f.Name)], [.. fields.Select(f => f.Value)], answered, true, 0));
    }

    static Dictionary<string, string> AsMap((string Name, string Value)[] fields)
    {
        var map = new Dictionary<string, string>();
        // A name given twice keeps its last value here, while the recorded request keeps both
        // entries.
        foreach (var (name, value) in fields) map[name] = value;
        return map;
    }

    /// <summary>
    /// A field the form gives no text for is recorded as "(binary)", so the bug report's picture
    /// does not have to be copied into the record.
    /// </summary>
    static BackendRequest Recorded(string target, WWWForm form) =>
        new(target, [.. form.FieldNames.Select(n => (n, form[n] ?? "(binary)"))]);

    /// <summary>Records and sends a request through <see cref="client"/>; its answer reaches <paramref name="answered"/> on the main loop. A failed request is logged and answers nothing.</summary>
    public void Send(BackendRequest request, Action<string>? answered) => Dispatch(request, answered, null);

    // The answer handler runs on the main loop whichever way the request travels.
    void Dispatch(BackendRequest request, Action<string>? answered, Func<WWWManager, Action<string>?, IEnumerator>? viaQueue)
    {
        // Recording and announcing come before the choice of route, so a request that cannot be
        // sent is still listed. Subscribers run right here: one that throws stops the sending.
        requests.Add(request);
        World.Log.Info("Backend request queued: " + request.Script);
        Requested?.Invoke(request);
        // The queue is used only when the caller supplied a routine for it. Send passes null, so
        // its requests go to client even while a queue exists. With neither route nothing starts
        // and the answer handler is not called.
        if (viaQueue != null && WWWManager.instance is { } queue) StartRoutine(viaQueue(queue, answered));
        else if (client != null) StartRoutine(Answer(client.Send(request), answered));
    }

    static IEnumerator Answer(Task<string> answer, Action<string>? answered)
    {
        // Reading Result on an unfinished task would block the main loop, so the routine yields
        // until the task is done.
        yield return Wait.For(answer);
        answered?.Invoke(answer.Result);
    }
}
