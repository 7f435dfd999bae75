/*
 * Turns get, form, JSON and delete calls into QueuedRequests on numbered channels. The convenience
 * overloads reshape their arguments and pass them on to a method that takes the indicator hold, so
 * a wrapper must not take one itself. All requests then meet in Enqueue, which puts them on their
 * channel and returns WaitUntilDone. The answer text goes to the callback; the routine only
 * signals that waiting is over.
 */
using System.Collections;
using System.Text;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

// The request operations: each takes its hold and queues its request when called (the JSON post a frame later) and
// returns a routine that ends once the answer has been delivered, or once the request has been given up.
public sealed partial class WWWManager
{
    public IEnumerator IEnDoWWWGetRaw(string _url, Action<string>? _action, bool _doLoadingScreen, int _channel)
    {
        TakeHold(_doLoadingScreen);
        return Enqueue(new QueuedRequest { url = _url, channel = _channel, doLoadingScreen = _doLoadingScreen, onDoneCB = _action }, front: false);
    }

    /// <summary>
    /// Pairs are joined with "&amp;" alone, so _url must already hold its "?": "x?a=1" with name
    /// "q" and value "b c" becomes "x?a=1&amp;q=b%20c".
    /// </summary>
    public IEnumerator IEnDoWWWGet(string _url, string[] _fieldName, string[] _fieldVal, Action<string>? _action, bool _doLoadingScreen, int _channel)
    {
        var url = _url;
        // Stops at the shorter array, so a name without a value, or a value without a name, is
        // left out.
        for (var i = 0; i < _fieldName.Length && i < _fieldVal.Length; i++)
            url = string.Format("{0}&{1}={2}", url, _fieldName[i], Uri.EscapeDataString(_fieldVal[i]));
        return IEnDoWWWGetRaw(url, _action, _doLoadingScreen, _channel);
    }

    /// <summary>
    /// Relies on Keys and Values listing their entries in the same order, which keeps each name
    /// beside its value.
    /// </summary>
    public IEnumerator IEnDoWWWPostStrRet(string _url, IDictionary<string, string> _postData, Action<string>? _action, bool _doLoadingScreen, int _channel) =>
        IEnDoWWWPostStrRet(_url, [.. _postData.Keys], [.. _postData.Values], _action, _doLoadingScreen, _channel);

    public IEnumerator IEnDoWWWPostStrRet(string _url, string[] _postDataName, string[] _postDataVal, Action<string>? _action, bool _doLoadingScreen, int _channel)
    {
        var form = new WWWForm();
        for (var i = 0; i < _postDataName.Length && i < _postDataVal.Length; i++) form.AddField(_postDataName[i], _postDataVal[i]);
        return IEnDoWWWPostStrRet(_url, form, _action, _doLoadingScreen, _channel);
    }

    /// <summary>
    /// The other form overloads end here. A null form becomes an empty one, so formData is set on
    /// the request in either case.
    /// </summary>
    public IEnumerator IEnDoWWWPostStrRet(string _url, WWWForm? _formData, Action<string>? _action, bool _doLoadingScreen, int _channel)
    {
        TakeHold(_doLoadingScreen);
        return Enqueue(new QueuedRequest
        {
            url = _url, channel = _channel, doLoadingScreen = _doLoadingScreen, onDoneCB = _action, formData = _formData ?? new WWWForm(),
        }, front: false);
    }

    /// <summary>
    /// Stores the form as given and puts the caller's headers in addHeader, which the plain form
    /// overload leaves null.
    /// </summary>
    public IEnumerator IEnDoWWWPostStrRetSkipAddFormBody(string _url, WWWForm _formData, Dictionary<string, string>? _headers, Action<string>? _action,
        bool _doLoadingScreen, int _channel)
    {
        TakeHold(_doLoadingScreen);
        return Enqueue(new QueuedRequest
        {
            url = _url, channel = _channel, doLoadingScreen = _doLoadingScreen, onDoneCB = _action, formData = _formData, addHeader = _headers,
        }, front: false);
    }

    /// <summary>Always on channel 0, whatever <paramref name="_channel"/> says.</summary>
    public IEnumerator IEnDoWWWPost(string _url, IDictionary<string, string> _postData, Action? _action, bool _doLoadingScreen, int _channel) =>
        IEnDoWWWPostStrRet(_url, _postData, IgnoringText(_action), _doLoadingScreen, 0);

    /// <summary>
    /// Unlike the dictionary overload, this one honours _channel.
    /// </summary>
    public IEnumerator IEnDoWWWPost(string _url, string[] _postDataName, string[] _postDataVal, Action? _action, bool _doLoadingScreen, int _channel) =>
        IEnDoWWWPostStrRet(_url, _postDataName, _postDataVal, IgnoringText(_action), _doLoadingScreen, _channel);

    /// <summary>
    /// The returned routine must be run: the hold is taken now, but the request is queued only when
    /// the routine resumes after its first frame.
    /// </summary>
    public IEnumerator IEnDoWWWPostJson(string _url, string _json, Action<string>? _action, bool _doLoadingScreen, int _channel)
    {
        TakeHold(_doLoadingScreen);
        return PostJsonNextFrame(_url, _json, _action, _doLoadingScreen, _channel);
    }

    IEnumerator PostJsonNextFrame(string _url, string _json, Action<string>? _action, bool _doLoadingScreen, int _channel)
    {
        yield return null;
        // The credentials go in before the last brace: in {"a":1} that is index 6, giving
        // {"a":1,"client_id":…}. They begin with a comma, so the object needs a member already.
        // Text without a closing brace is sent unchanged.
        var last = _json.LastIndexOf('}');
        var credentials = string.Format(",\"client_id\":\"{0}\",\"client_secret\":\"{1}\"", WebConstants.ClientId, WebConstants.ClientSecret);
        var json = last < 0 ? _json : _json.Insert(last, credentials);
        // Queues the request at this point, then waits on the inner routine, so the outer one ends
        // only when the request is done.
        yield return Enqueue(new QueuedRequest
        {
            url = _url, channel = _channel, doLoadingScreen = _doLoadingScreen, onDoneCB = _action, postBytes = Encoding.UTF8.GetBytes(json),
            addHeader = new() { ["Content-Type"] = "application/json" },
        }, front: false);
    }

    /// <summary>Goes ahead of the requests waiting on its channel.</summary>
    public IEnumerator IEnDoWWWDeleteRet(string _url, string _json, Action<string>? _action, bool _doLoadingScreen, int _channel)
    {
        TakeHold(_doLoadingScreen);
        // The JSON goes out as passed, without the client credentials that the JSON post inserts.
        return Enqueue(new QueuedRequest
        {
            url = _url, channel = _channel, doLoadingScreen = _doLoadingScreen, onDoneCB = _action, postBytes = Encoding.UTF8.GetBytes(_json),
            addHeader = [], isDeleteReq = true,
        }, front: true);
    }

    /// <summary>
    /// Null stays null, because a wrapper around it would throw when the answer arrived.
    /// </summary>
    static Action<string>? IgnoringText(Action? action) => action == null ? null : _ => action();

    /// <summary>
    /// Callers store the same flag in the request's doLoadingScreen, which records the indicator
    /// being held; the two must agree for the right hold to be released.
    /// </summary>
    void TakeHold(bool doLoadingScreen)
    {
        if (doLoadingScreen) IncrementLoadingScreen();
        else IncrementMiniLoading();
    }

    // Queued at once, so requests keep the order in which they were made even before their routines run.
    IEnumerator Enqueue(QueuedRequest request, bool front)
    {
        // This method has no yield of its own, so it runs at the call; with one, nothing would be
        // queued until the routine's first step. The waiting therefore sits in WaitUntilDone.
        AddWWWRequestToChannel(request, request.channel, front);
        World.Log.Info("Adding to queue channel " + request.channel + " " + request.url);
        return WaitUntilDone(request);
    }

    /// <summary>
    /// Checks once a frame and ends for an abandoned request too, so a caller cannot take the end
    /// as proof of an answer.
    /// </summary>
    static IEnumerator WaitUntilDone(QueuedRequest request)
    {
        while (!request.IsDone) yield return null;
    }
}
