/*
 * Signs the player in through a task-based library and turns the outcome into the adapter's shared
 * fields. Initialize only builds the configuration; Login hands a copy to the library, starts the
 * sign-in and lets a routine on the manager wait for the task. The outcome then sets either the
 * user and identity or lastError, and the callback runs in both cases. Friends, pictures and
 * sharing throw, so callers must not route them here.
 */
using System.Collections;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>The Google adapter over the Google sign-in library: sign-in only.</summary>
public sealed class I_SNSGoogle(SNSManager snsManager, IGoogleSignIn client, string webClientId) : I_SNS(snsManager)
{
    public readonly string webClientId = webClientId;
    public GoogleSignInConfiguration? configuration;
    public GoogleSignInUser? userObject;

    /// <summary>
    /// This is the identity token, not an access token, and it is empty until a sign-in has
    /// succeeded.
    /// </summary>
    public override string GetAccessTokenString() => userObject?.IdToken ?? "";
    public override string GetAuthCode() => userObject?.AuthCode ?? "";
    public override bool IsLoggedIn() => userObject != null;
    /// <summary>
    /// True as soon as the configuration exists; the library itself has not been contacted by then.
    /// </summary>
    public override bool IsInitialized() => configuration != null;

    public override void Initialize(Action? _callback, string[] _config)
    {
        configuration = new GoogleSignInConfiguration
        {
            RequestIdToken = true,
            RequestAuthCode = true,
            WebClientId = webClientId,
            AdditionalScopes = ["EMAIL"],
        };
        _callback?.Invoke();
    }

    public override void Login(Action? _callback)
    {
        // The library gets a changed copy, so the stored configuration stays as Initialize built
        // it. Without Initialize this throws before any sign-in starts.
        client.Configuration = (configuration ?? throw new InvalidOperationException("Initialize the Google adapter first"))
            with { UseGameSignIn = false, RequestIdToken = true };
        snsManager.StartRoutine(SignInRoutine(client.SignIn(), _callback));
    }

    IEnumerator SignInRoutine(Task<GoogleSignInUser> signIn, Action? callback)
    {
        // Not Wait.For: a failed or cancelled sign-in must still reach the callback.
        yield return Wait.Until(() => signIn.IsCompleted);
        OnAuthenticationFinished(signIn, callback);
    }

    void OnAuthenticationFinished(Task<GoogleSignInUser> task, Action? callback)
    {
        // Reading Result on a faulted or cancelled task would throw, so both cases are sorted out
        // before the user is read.
        if (task.IsFaulted)
        {
            // A task wraps its failure in an AggregateException, so the sign-in's own exception is
            // looked for inside it. Anything else is logged with its full text, because it has no
            // status to show.
            lastError = task.Exception!.InnerExceptions.FirstOrDefault() is GoogleSignInException e
                ? "Got Error: " + e.Status + " " + e.Message + " " + e.HelpLink
                : "Got Unexpected Exception?!?" + task.Exception;
            Log.Error(lastError);
        }
        else if (task.IsCanceled)
        {
            lastError = "Task cancelled";
            Log.Error(lastError);
        }
        else
        {
            userObject = task.Result;
            snsId = userObject.UserId;
            snsName = userObject.DisplayName;
            Email = userObject.Email;
        }
        callback?.Invoke();
    }

    public override void Logout(Action? _callback)
    {
        // Dropping the user first makes IsLoggedIn false before the library is told and the
        // callback runs.
        userObject = null;
        client.SignOut();
        client.Disconnect();
        _callback?.Invoke();
    }

    public override void GetUserProfilePic(string _snsId, Action<PixelImage?> _callback) => throw new NotImplementedException();
    public override void InitializeFriendsList(Action<bool> callback) => throw new NotImplementedException();
    public override void RequestPublishPermissions(Action<string>? _callback) => throw new NotImplementedException();
    public override void ShareLink(string _title, string _message, string _url, string _imgUrl, Action<string>? _callback) =>
        throw new NotImplementedException();
    public override void ShareScreenshot(string _album, string _description, Action<string>? _callback) => throw new NotImplementedException();
}
