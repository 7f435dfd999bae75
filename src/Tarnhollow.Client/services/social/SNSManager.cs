/*
 * Creates, registers and signs in the adapters, and passes sharing and permission requests to the
 * primary one. LoginToSNS makes a missing adapter through InitializeSNS, logs it in, and lets
 * OnLoginSNS settle which adapter is primary before the caller's callback runs. The client
 * factories must be set before the first adapter is made, since their defaults throw.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// Keeps one adapter per social service, made on first use from the client libraries it was given, and the
/// primary one: the first made, until another signs in while it is not.
/// </summary>
public sealed class SNSManager : Component
{
    public enum SNS
    {
        Facebook = 0,
        Google = 1,
    }

    public static SNSManager? instance => Singleton<SNSManager>.instance;

    public bool loginAndLink = true;
    public readonly Dictionary<SNS, I_SNS> snsList = [];
    public I_SNS? primarySNS;

    /// <summary>The client libraries the adapters wrap, and the Google web client id.</summary>
    public Func<IFacebookClient> facebookClient = () => throw new InvalidOperationException("No Facebook client is set");
    public Func<IGoogleSignIn> googleClient = () => throw new InvalidOperationException("No Google sign-in client is set");
    public string googleWebClientId = "";

    protected override void Awake() => Singleton<SNSManager>.Claim(this, keepAcrossScenes: true);

    public void LoginToSNS(SNS snsType, Action cb)
    {
        if (snsList.TryGetValue(snsType, out var sns)) sns.Login(() => OnLoginSNS(sns, cb));
        else InitializeSNS(snsType, made => made.Login(() => OnLoginSNS(made, cb)));
    }

    public void InitializeSNS(SNS snsType, Action<I_SNS> callback)
    {
        if (!snsList.TryGetValue(snsType, out var sns))
        {
            // Facebook is the fallback, so a new enum value needs its own case here or it gets the
            // Facebook adapter.
            I_SNS made = snsType switch
            {
                SNS.Google => new I_SNSGoogle(this, googleClient(), googleWebClientId),
                _ => new I_SNS_FB(this, facebookClient()),
            };
            // Registered before Initialize, so a second request during setup finds this adapter
            // instead of making another.
            snsList[snsType] = made;
            primarySNS ??= made;
            made.Initialize(() => callback(made), []);
            return;
        }
        // For a registered adapter the callback runs at once, without waiting for a setup started
        // here; only a newly made one calls back after its setup.
        if (!sns.IsInitialized()) sns.Initialize(null, []);
        callback(sns);
    }

    public I_SNS? GetSNSInterface(SNS snsType) => snsList.GetValueOrDefault(snsType);

    public void OnLoginSNS(I_SNS sns, Action callback)
    {
        // A primary that is signed in keeps its place: with Facebook logged in, a Google login
        // leaves Facebook primary.
        if (primarySNS == null || !primarySNS.IsLoggedIn()) primarySNS = sns;
        callback();
    }

    public I_SNS? GetPrimarySNS() => primarySNS;

    public bool IsSNSInitialized() => primarySNS?.IsInitialized() ?? false;

    public void GetPublishPermissions()
    {
        if (primarySNS == null) InitializeSNS(SNS.Facebook, _ => { });
        World.Log.Info("GetPublishPermissions");
        // InitializeSNS sets primarySNS before it returns, even while the setup is still running,
        // so it is not null here.
        primarySNS!.RequestPublishPermissions(result => World.Log.Info("Publish permissions: " + (result.Length == 0 ? "granted" : result)));
    }

    public void ShareScreenshot(string desc, Action<string>? callback) => ShareScreenshot(ProductName, desc, callback);

    public void ShareScreenshot(string album, string description, Action<string>? callback) =>
        primarySNS?.ShareScreenshot(album, description, callback);

    public void LogoutAll()
    {
        foreach (var sns in snsList.Values) sns.Logout(null);
        // The adapters are dropped with their cached friends and pictures, so the next login
        // builds new ones and chooses the primary afresh.
        snsList.Clear();
        primarySNS = null;
    }

    const string ProductName = "Tarnhollow";
}
