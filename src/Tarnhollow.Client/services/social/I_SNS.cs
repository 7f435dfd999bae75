/*
 * Defines what the manager can ask of a social service and keeps the state the adapters share: the
 * signed-in identity, the last error and the friends found. The concrete adapters fill these
 * fields from their answers, and results come back through callbacks. Initialize comes before
 * Login, and the identity fields stay empty until a login has filled them.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>One social service behind the game's small sign-in abstraction. A text callback gets "" on success.</summary>
public abstract class I_SNS(SNSManager snsManager)
{
    public const bool debugMode = true;

    /// <summary>
    /// The sign-in callback carries no result, so a caller tells success from IsLoggedIn and reads
    /// the reason for a failure here.
    /// </summary>
    public string lastError { get; set; } = "";
    public string Email { get; set; } = "";
    public readonly List<SNSFriendData> friendList = [];
    /// <summary>
    /// Holds the same entries as friendList, keyed by id; the list keeps the order of arrival, so
    /// both must be filled together.
    /// </summary>
    public readonly Dictionary<string, SNSFriendData> friendDictionary = [];
    public readonly SNSManager snsManager = snsManager;
    public string snsId = "";
    public string snsName = "";
    public PixelImage? snsPicture;

    public string ID => snsId;
    public string Name => snsName;
    public PixelImage? ProfilePicture => snsPicture;

    protected GameLog Log => snsManager.World.Log;

    public abstract string GetAccessTokenString();
    public abstract string GetAuthCode();
    public abstract bool IsLoggedIn();
    public abstract bool IsInitialized();
    public abstract void Initialize(Action? _callback, string[] _config);
    public abstract void Login(Action? _callback);
    public abstract void Logout(Action? _callback);
    public abstract void RequestPublishPermissions(Action<string>? _callback);
    public abstract void ShareScreenshot(string _album, string _description, Action<string>? _callback);
    public abstract void GetUserProfilePic(string _snsId, Action<PixelImage?> _callback);
    public abstract void InitializeFriendsList(Action<bool> callback);
    public abstract void ShareLink(string _title, string _message, string _url, string _imgUrl, Action<string>? _callback);

    public SNSFriendData? GetFriendData(string _snsId) => friendDictionary.GetValueOrDefault(_snsId);
}
