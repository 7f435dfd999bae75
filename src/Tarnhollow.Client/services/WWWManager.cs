using System.Collections;
using System.Net;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The game's one HTTP client. Requests wait on numbered channels and leave each channel one at a time; a transport
/// failure puts a request back at the head of its channel after <see cref="retryTime"/> of real time until the
/// shared budget is spent; an answer with result code 1 refreshes the access token and sends the request again.
/// Transfers run on <see cref="httpClient"/>; their answers are picked up by routines on the main loop.
/// </summary>
public sealed partial class WWWManager : Component
{
    public const string TemplateName = "WWWManager";
    public const int retryCounterMax = 5;

    public const string ConnectionErrorText = "Error connecting to game server.\n Please check your connection and try again";

    public GameObject? miniLoadingScreen;
    public Dictionary<string, string> authHeaders = new() { ["Accept"] = "application/json" };
    public Dictionary<string, string> addFormBody = new() { ["client_id"] = WebConstants.ClientId, ["client_secret"] = WebConstants.ClientSecret };
    public string[]? refreshAuthParams;
    public float retryTime = 3f;
    public readonly Dictionary<int, RequestChannel> requestChannels = [];
    public int retryCounter = retryCounterMax;
    public int doLoadingScreenCount;
    public int doMiniLoadingCount;
    public bool refreshingAuth;

    /// <summary>The jar of <see cref="httpClient"/>: it holds the session cookie the backend's sign-in sets.</summary>
    public readonly CookieContainer cookies = new();

    /// <summary>Sends the transfers; one client with a cookie jar, so the legacy session cookie goes with every call.</summary>
    public HttpClient httpClient;

    public WWWManager() => httpClient = NewHttpClient(cookies);

    /// <summary>Where a refresh token is exchanged for a new access token; by default under the REST root.</summary>
    public string? refreshTokenUrl;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> onlineWorlds = [];

    /// <summary>Lets <see cref="instance"/> make a manager in this world when none exists; worlds that never go online only record their calls.</summary>
    public static void UseWorld(World world) => onlineWorlds.AddOrUpdate(world, world);

    public static WWWManager? instance
    {
        get
        {
            if (Singleton<WWWManager>.instance is { } existing) return existing;
            if (World.Current is not { IsDisposed: false } world || !onlineWorlds.TryGetValue(world, out _)) return null;
            var made = world.Resources.Instantiate(TemplateName)?.GetComponent<WWWManager>();
            if (made != null) world.Scene.DontDestroyOnLoad(made.GameObject);
            return made;
        }
    }

    /// <summary>A transfer that has not ended by then fails like a lost connection, and is tried again.</summary>
    public static readonly TimeSpan TransferTimeout = TimeSpan.FromSeconds(60);

    // Without a limit a server that never answers would hold its channel, and the loading panel, for ever.
    public static HttpClient NewHttpClient(CookieContainer? jar = null) =>
        new(new SocketsHttpHandler { CookieContainer = jar ?? new CookieContainer(), UseCookies = true }) { Timeout = TransferTimeout };

    protected override void Awake() => Singleton<WWWManager>.Claim(this, keepAcrossScenes: false);

    /// <summary>Transfers under way, for a caller that wants to wait on the network rather than spin.</summary>
    public readonly HashSet<Task> transfersInFlight = [];

    /// <summary>The warning every connection failure ends in.</summary>
    public void OnConnectionError(int retCod, string msg) => World.Log.Warning("Connection error: " + retCod + " Msg: " + msg);

    public void AddWWWRequestToChannel(QueuedRequest req, int _channel, bool _bringToFront)
    {
        // 1.
        if (_channel == -1)
        {
            StartRoutine(IEnProcessQueuedWWWRequests(req));
            return;
        }

        // 2.
        if (!requestChannels.TryGetValue(_channel, out var channel))
        {
            channel = new RequestChannel { channel = _channel };
            requestChannels[_channel] = channel;
            StartRoutine(IEnQueuedRequestProcessor(channel));
        }

        // 3.
        if (_bringToFront) channel.queuedRequestList.Insert(0, req);
        else channel.queuedRequestList.Add(req);
    }

    IEnumerator IEnQueuedRequestProcessor(RequestChannel _reqChannel)
    {
        while (true)
        {
            // 1.
            if (_reqChannel.queuedRequestList.Count == 0)
            {
                yield return null;
                continue;
            }

            // 2.
            var request = _reqChannel.queuedRequestList[0];
            _reqChannel.queuedRequestList.RemoveAt(0);
            _reqChannel.currReq = request;
            request.status = QUEUESTATUS.PROCESSING;
            yield return IEnProcessQueuedWWWRequests(request);
            _reqChannel.currReq = null;
        }
    }

    IEnumerator IEnProcessQueuedWWWRequests(QueuedRequest currRequest)
    {
        // 1.
        currRequest.status = QUEUESTATUS.PROCESSING;
        if (OwnServerStart.Of(World).ready is { IsCompleted: false } starting) yield return Wait.For(starting);

        // 2. and 3.
        var message = BuildMessage(currRequest);
        World.Log.Info("Request type: " + message.Method);

        // 4.
        var transfer = Send(message);
        yield return Wait.For(transfer);
        var result = transfer.Result;

        // 5.
        World.Log.Info("Channel " + currRequest.channel + "  Processing " + currRequest.url);

        // 6.
        if (result.error == null)
        {
            // 6.1
            WWWResult? envelope = null;
            try { envelope = BackendJson.Read<WWWResult>(result.text); }
            catch (Exception e) { World.Log.Warning("Error parsing result " + e.Message); }

            // 6.2
            if (envelope is { resultCode: WebConstants.PHP_RESULT_ERROR } && CanReAuth())
            {
                World.Log.Warning(result.text);
                if (refreshingAuth)
                {
                    yield return Wait.While(() => refreshingAuth);
                }
                else
                {
                    refreshingAuth = true;
                    yield return IEnRefreshAuth(refreshAuthParams!, () => refreshingAuth = false);
                }
                TakeFreshHold(currRequest);
                AddWWWRequestToChannel(currRequest, currRequest.channel, true);
                yield break;
            }

            // 6.3
            retryCounter = retryCounterMax;
            ReleaseHold(currRequest);
            Deliver(currRequest, result.text);
            currRequest.status = QUEUESTATUS.FINISHED;
            yield break;
        }

        // 7.
        currRequest.status = QUEUESTATUS.FAILED;
        retryCounter--;

        // 7.1
        if (retryCounter < 1)
        {
            World.Log.Info(ConnectionErrorText);
            OnConnectionError(-1, ConnectionErrorText);
            Deliver(currRequest, result.error + " " + message.Method + " " + currRequest.url);
            ReleaseHold(currRequest);
            currRequest.abandoned = true;
            yield break;
        }

        // 7.2
        TakeFreshHold(currRequest);
        World.Log.Info("Connection failed. " + result.error + ". Retrying in 5 seconds");
        yield return Wait.RealtimeSeconds(retryTime);
        AddWWWRequestToChannel(currRequest, currRequest.channel, true);
    }

    // A request sent again holds the full-screen indicator from then on. The new hold is taken before the old one is
    // let go, so the counts stay balanced and the panel neither flickers nor goes while the request waits.
    void TakeFreshHold(QueuedRequest request)
    {
        IncrementLoadingScreen();
        ReleaseHold(request);
        request.doLoadingScreen = true;
    }

    void ReleaseHold(QueuedRequest request)
    {
        if (request.doLoadingScreen) DecrementLoadingScreen();
        else DecrementMiniLoading();
    }

    void Deliver(QueuedRequest request, string text)
    {
        try { request.onDoneCB?.Invoke(text); }
        catch (Exception e) { World.Log.Error(e.ToString()); }
    }

    HttpRequestMessage BuildMessage(QueuedRequest request)
    {
        HttpRequestMessage message;
        if (request.isDeleteReq) message = new HttpRequestMessage(HttpMethod.Delete, request.url) { Content = Raw(request.postBytes) };
        else if (request.postBytes != null) message = new HttpRequestMessage(HttpMethod.Post, request.url) { Content = Raw(request.postBytes) };
        else if (request.formData != null) message = new HttpRequestMessage(HttpMethod.Post, request.url) { Content = request.formData.ToContent() };
        else message = new HttpRequestMessage(HttpMethod.Get, request.url);

        var headers = new Dictionary<string, string>(authHeaders);
        if (request.addHeader != null)
            foreach (var (key, value) in request.addHeader) headers[key] = value;
        foreach (var (key, value) in headers) SetHeader(message, key, value);
        message.Headers.TransferEncodingChunked = false;
        return message;
    }

    static ByteArrayContent Raw(byte[]? bytes) => new(bytes ?? []);

    static void SetHeader(HttpRequestMessage message, string key, string value)
    {
        if (message.Headers.TryAddWithoutValidation(key, value)) return;
        // Content headers such as Content-Type belong to the body.
        message.Content ??= new ByteArrayContent([]);
        message.Content.Headers.Remove(key);
        message.Content.Headers.TryAddWithoutValidation(key, value);
    }

    // The transfer runs off the main loop; the routine that started it reads the outcome there.
    Task<TransferOutcome> Send(HttpRequestMessage message)
    {
        var task = Transfer(httpClient, message);
        lock (transfersInFlight) transfersInFlight.Add(task);
        task.ContinueWith(t => { lock (transfersInFlight) transfersInFlight.Remove(t); }, TaskScheduler.Default);
        return task;
    }

    static async Task<TransferOutcome> Transfer(HttpClient client, HttpRequestMessage message)
    {
        try
        {
            using (message)
            using (var response = await client.SendAsync(message).ConfigureAwait(false))
            {
                var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (IsTransportError(response.StatusCode))
                    return new TransferOutcome(text, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
                return new TransferOutcome(text, null);
            }
        }
        catch (Exception e)
        {
            return new TransferOutcome("", e.Message);
        }
    }

    // A refusal (400, 401, 403, …) carries the backend's answer and would be refused again: it is delivered. Server
    // failures and "try again later" are worth another try.
    static bool IsTransportError(HttpStatusCode code) =>
        (int)code >= 500 || code is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests;

    readonly record struct TransferOutcome(string text, string? error);

}
