/*
 * Drives a callback-based client library for sign-in, pictures, friends and posting. Steps that
 * must wait run as routines on the manager: a callback sets a local flag and the routine resumes
 * once it is set. Login has to finish its "me" request before the friends list can be read, since
 * that request fills snsId. Failures end up in lastError as well as in the callback where it takes
 * a text.
 */
using System.Collections;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>The Facebook adapter over the Facebook client library; its routines run on the manager.</summary>
public sealed class I_SNS_FB(SNSManager snsManager, IFacebookClient client) : I_SNS(snsManager)
{
    public const string FacebookLoginKey = "FACEBOOKLOGIN";
    const string PublishActions = "publish_actions";

    public GameObject? loadingGO;
    /// <summary>
    /// True while a first Initialize waits for the library, so that a second call waits for that
    /// one instead of calling Init again.
    /// </summary>
    public bool initializing;
    public readonly string[] fbReadPermissions = ["public_profile", "email"];
    public readonly string[] fbPublishPermissions = [PublishActions];
    /// <summary>
    /// Caches pictures by user id. Failed requests are not stored, so the next call asks the
    /// service again.
    /// </summary>
    public readonly Dictionary<string, PixelImage> pictureDictionary = [];

    public override string GetAccessTokenString() => client.CurrentAccessToken?.TokenString ?? "";
    public override string GetAuthCode() => "";
    public override bool IsLoggedIn() => client.IsLoggedIn;
    public override bool IsInitialized() => client.IsInitialized;

    public override void Initialize(Action? _callback, string[] _config) => snsManager.StartRoutine(InitializeRoutine(_callback));

    IEnumerator InitializeRoutine(Action? callback)
    {
        // A filled snsId means a login has already completed on this adapter, so nothing is left
        // to set up. A caller that arrives during setup waits and then gets its callback, whether
        // or not the setup worked.
        if (snsId.Length > 0 || initializing)
        {
            if (initializing) yield return Wait.Until(() => !initializing);
            callback?.Invoke();
            yield break;
        }

        initializing = true;
        snsId = "";
        if (!client.IsInitialized)
        {
            var done = false;
            client.Init(() => done = true, OnHideGame);
            yield return Wait.Until(() => done);
        }

        // Cleared on failure too, otherwise callers waiting above would never resume and a later
        // attempt would be blocked.
        initializing = false;
        if (client.IsInitialized) client.ActivateApp();
        else Log.Error("Facebook: Failed to initialize");
        callback?.Invoke();
    }

    /// <summary>
    /// The argument is true when the game is visible: false stops game time by setting the scale to
    /// 0, and true sets it to 1, whatever the scale was before.
    /// </summary>
    public void OnHideGame(bool isGameShown) => snsManager.World.Clock.TimeScale = isGameShown ? 1f : 0f;

    public override void Login(Action? _callback) =>
        client.LogInWithReadPermissions(fbReadPermissions, result => AuthCallbackForRead(result, _callback));

    void AuthCallbackForRead(FacebookLoginResult result, Action? callback)
    {
        // An error or a cancel is only recorded here. Whether the login counts is decided below by
        // the client's own state, so a player who still holds a session carries on.
        if (result.Error.Length > 0)
        {
            lastError = result.Error;
            Log.Info("Error login: " + result.Error);
        }
        else if (result.Cancelled)
        {
            lastError = "Cancelled logging in via Facebook.";
            Log.Info(lastError);
        }

        if (!client.IsLoggedIn)
        {
            if (lastError.Length == 0) lastError = "Facebook login Failed";
            Log.Error("Facebook login Failed");
            callback?.Invoke();
            return;
        }

        Log.Info("Logged in");
        var preferences = snsManager.World.Preferences;
        // Written and saved only when the key is missing, so repeated logins cause no further
        // save. Logout leaves the key in place.
        if (!preferences.HasKey(FacebookLoginKey))
        {
            preferences.SetString(FacebookLoginKey, "TRUE");
            preferences.Save();
        }
        // The login callback waits for this answer, so the id and name are set by the time it
        // runs. If the request fails both become empty and lastError holds the reason, but the
        // callback still runs while the client counts as logged in.
        client.GraphGet("me", me =>
        {
            if (me.Error.Length > 0) lastError = me.Error;
            snsId = me.ResultDictionary?["id"]?.ToString() ?? "";
            snsName = me.ResultDictionary?["name"]?.ToString() ?? "";
            Log.Info("Facebook id " + snsId);
            callback?.Invoke();
        });
    }

    public override void Logout(Action? _callback)
    {
        client.LogOut();
        _callback?.Invoke();
    }

    public override void GetUserProfilePic(string _snsId, Action<PixelImage?> _callback)
    {
        // A cached picture is handed over before this method returns, while a fetched one arrives
        // later, so callers must cope with both orders.
        if (pictureDictionary.TryGetValue(_snsId, out var cached))
        {
            _callback(cached);
            return;
        }
        client.GraphGet("/" + _snsId + "/picture", result =>
        {
            // A reply without an error can still hold no image, for instance JSON, and then counts
            // as "no picture" with null for the caller.
            if (result.Error.Length == 0 && result.Texture is { } picture)
            {
                pictureDictionary[_snsId] = picture.Image;
                _callback(picture.Image);
                return;
            }
            lastError = result.Error.Length > 0 ? result.Error : "no picture";
            Log.Info(_snsId + " " + lastError);
            _callback(null);
        });
    }

    /// <summary>
    /// Reads the permissions of the current token on each call, so a new token or a logout shows at
    /// once; no token means false.
    /// </summary>
    public bool HasPublishPermission() => client.CurrentAccessToken is { } token && token.Permissions.Contains(PublishActions);

    public override void RequestPublishPermissions(Action<string>? _callback) => snsManager.StartRoutine(PublishPermissionRoutine(_callback));

    IEnumerator PublishPermissionRoutine(Action<string>? callback)
    {
        if (HasPublishPermission())
        {
            callback?.Invoke("");
            yield break;
        }

        var answered = false;
        client.LogInWithPublishPermissions(fbPublishPermissions, result =>
        {
            // Overwritten even by an empty text, so that the message built below cannot show an
            // error from an earlier action.
            lastError = result.Error;
            if (result.Error.Length > 0) Log.Info("Error getting publish permissions: " + result.Error);
            answered = true;
        });
        yield return Wait.Until(() => answered);

        // The token decides, not the answer: a player who closes the dialog or declines the
        // permission may produce no error text, yet the permission is still missing and the caller
        // gets the failure text.
        callback?.Invoke(HasPublishPermission() ? "" : "Failed to get publish permission:" + lastError);
    }

    public override void ShareScreenshot(string _album, string _description, Action<string>? _callback) =>
        snsManager.StartRoutine(ShareScreenshotRoutine(_album, _description, _callback));

    IEnumerator ShareScreenshotRoutine(string album, string description, Action<string>? callback)
    {
        // The order matters: the frame is captured first and loadingGO is switched on only
        // afterwards, so that it does not appear in the screenshot.
        yield return Wait.EndOfFrame;
        CapturedFrame? frame = null;
        var captured = false;
        snsManager.World.Screen.CaptureFrame(f => { frame = f; captured = true; });
        yield return Wait.Until(() => captured);
        loadingGO?.SetActive(true);
        yield return null;

        // Run without a callback, because its outcome is not examined here: the post goes out
        // either way, and the caller hears only the answer to the post.
        yield return PublishPermissionRoutine(null);

        var form = new GraphForm();
        form.AddBinaryData("image", frame?.Png ?? [], "Screenshot.png");
        form.AddField("album", album);
        form.AddField("name", description);
        var posted = false;
        client.GraphPost("me/photos", form, result =>
        {
            loadingGO?.SetActive(false);
            // A cancel without a text becomes "Cancelled", since an empty text would tell the
            // caller it had succeeded. With Cancelled true and Error "timeout", the caller gets
            // "timeout".
            var error = result.Cancelled && result.Error.Length == 0 ? "Cancelled" : result.Error;
            if (error.Length > 0)
            {
                Log.Info("Error Posting: " + error);
                lastError = error;
                callback?.Invoke(error);
            }
            else callback?.Invoke("");
            // Set on success and failure alike, because the routine waits for this flag before it
            // ends.
            posted = true;
        });
        yield return Wait.Until(() => posted);
    }

    public override void InitializeFriendsList(Action<bool> callback)
    {
        // A session alone is not enough: snsId must have been filled by Login's "me" request.
        // Otherwise the caller gets false at once and no request is sent.
        if (!client.IsInitialized || !client.IsLoggedIn || snsId.Length == 0)
        {
            lastError = "Facebook SDK not initalized or not logged in";
            callback(false);
            return;
        }
        client.GraphGet("me/friends?fields=id,name,picture", result => callback(AddFriends(result)));
    }

    bool AddFriends(GraphResult result)
    {
        if (result.Error.Length > 0)
        {
            Log.Info(result.Error);
            lastError = result.Error;
            return false;
        }
        // The answer must be an object with a "summary" key and a "data" array. Any other shape
        // gives false without setting lastError.
        if (result.ResultDictionary is not { } answer || !answer.ContainsKey("summary") || answer["data"] is not System.Text.Json.Nodes.JsonArray data)
            return false;
        foreach (var entry in data)
        {
            var id = entry?["id"]?.ToString();
            // Entries without an id and ids already known are passed over, so loading twice adds
            // nothing twice. For ids 7, 8, 7 two friends are added, and the first 7 keeps its
            // name.
            if (id is null || friendDictionary.ContainsKey(id)) continue;
            var friend = new SNSFriendData(id, entry?["name"]?.ToString() ?? "");
            friendDictionary[id] = friend;
            friendList.Add(friend);
            if (debugMode) Log.Debug("Adding friend id " + id);
        }
        return true;
    }

    /// <summary>
    /// An empty image address means a share without a picture. The link itself must be a valid
    /// absolute address, because the Uri constructor throws on anything else before the client is
    /// called.
    /// </summary>
    public override void ShareLink(string _title, string _message, string _url, string _imgUrl, Action<string>? _callback) =>
        client.ShareLink(new Uri(_url), _title, _message, _imgUrl.Length == 0 ? null : new Uri(_imgUrl), result =>
        {
            Log.Info(result.RawResult);
            var error = result.Cancelled && result.Error.Length == 0 ? "Cancelled" : result.Error;
            if (error.Length > 0)
            {
                Log.Info("ShareLink Error: " + error);
                lastError = error;
                _callback?.Invoke(error);
                return;
            }
            Log.Info(result.PostId.Length > 0 ? result.PostId : "ShareLink success!");
            _callback?.Invoke("");
        });
}
