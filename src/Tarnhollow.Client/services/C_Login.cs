/*
 * Signs a player in by password, Facebook or Google; each route ends by filling the player
 * profile, saving the preferences and loading the main menu scene. The password route makes two
 * legacy calls, first DoLogin and then RetrievePlayerInfo, answered in CallbackAuthorize and
 * CallbackRetriveUserInfo. The social routes sign in through SNSManager, trade the resulting token
 * for an account at the REST backend and meet in LoginResult. The login type left in the
 * preferences tells Start which route to repeat on the next visit.
 */
using System.Globalization;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The login screen: registration and password login against the legacy API, Facebook and Google sign-in through
/// the social adapters and the REST API, and the automatic sign-in the stored login type asks for.
/// </summary>
public sealed class C_Login : Component
{
    public const string pp_username = "loginUsername";
    public const string pp_password = "loginPassword";
    /// <summary>
    /// Holds 0 for password, 1 for Facebook and 2 for Google; a missing key is read as 0.
    /// </summary>
    public const string pp_lastLoginType = "loginType";
    public const string MainSceneName = Scenes.MainMenuScene.Name;

    LoginSettings Settings => WorldSettings.Of(World).Login;

    public const string RegisterFieldsMissing = "Invalid registration, both fields need to be populated";
    public const string LoginFieldsMissing = "Login Error, password or username fields are not filled";
    /// <summary>
    /// Compared with the whole answer in CallbackRetriveUserInfo, so it must match the server's
    /// text character for character.
    /// </summary>
    public const string FetchFailed = "Error Code 202: Fetch result failed";

    public static readonly Colour ErrorColour = Colour.FromBytes(255, 0, 0);
    public static readonly Colour SuccessColour = Colour.FromBytes(0, 255, 0);

    public TextField username = null!;
    public TextField password = null!;
    public GameObject loginObject = null!;
    public GameObject registerObject = null!;
    public Text errorText = null!;
    /// <summary>
    /// True while the registration panel is the one shown.
    /// </summary>
    public bool modeType;
    /// <summary>
    /// Login and registration share CallbackAuthorize, so this flag and doRegister tell it which
    /// request is being answered. Each is set just before its request and cleared once the answer
    /// is handled.
    /// </summary>
    public bool doLogin;
    public bool doRegister;

    Tween? messageFade;

    protected override void Start()
    {
        // A connection made (or still being made) for an earlier sign-in must not carry the next player's matches.
        World.Realtime.Disconnect();
        var preferences = World.Preferences;
        if (preferences.HasKey(pp_username) || preferences.HasKey(pp_lastLoginType))
        {
            // The name must be in its box before CheckDoAutoLogin runs, because the password route
            // ends in LoginUser, which reads both boxes.
            if (preferences.HasKey(pp_username)) username.Value = preferences.GetString(pp_username);
            CheckDoAutoLogin();
        }
        AudioManager.instance?.PlaySoundLooping(AudioClipSetUIEnum.menuBGM, AudioCategory.BGM);
    }

    public void CheckDoAutoLogin()
    {
        switch (World.Preferences.GetInt(pp_lastLoginType, 0))
        {
            case 2:
                LoginGoogle();
                break;
            case 1:
                LoginFacebook();
                break;
            case 0:
                var stored = World.Preferences.GetString(pp_password);
                // No password is kept, so nothing is sent and the player signs in by hand.
                if (stored.Length == 0) return;
                try { password.Value = StringCipher.Decrypt(stored, Settings.PassEncryptKey); }
                catch (FormatException)
                {
                    // A pass phrase changed since the save: the player types the password again.
                    World.Log.Warning("The stored password could not be read; it is forgotten");
                    World.Preferences.DeleteKey(pp_password);
                    return;
                }
                LoginUser();
                break;
        }
    }

    /// <summary>
    /// Shows the other panel. With modeType false, registerObject is turned on, loginObject is
    /// turned off and modeType becomes true; the next call reverses all three.
    /// </summary>
    public void SwitchMode()
    {
        registerObject.SetActive(!modeType);
        loginObject.SetActive(!registerObject.ActiveSelf);
        modeType = !modeType;
        World.Log.Info(modeType ? "Login screen: the registration panel" : "Login screen: the login panel");
    }

    public void RegisterUser()
    {
        if (username.Value.Length == 0 || password.Value.Length == 0)
        {
            PopUpMessage(RegisterFieldsMissing, true);
            return;
        }
        doRegister = true;
        BackendInterface.instance?.DoRegister(username.Value, password.Value, CallbackAuthorize);
    }

    public void LoginUser()
    {
        if (username.Value.Length == 0 || password.Value.Length == 0)
        {
            PopUpMessage(LoginFieldsMissing, true);
            return;
        }
        doLogin = true;
        BackendInterface.instance?.DoLogin(username.Value, password.Value, CallbackAuthorize);
    }

    /// <summary>
    /// An answer of "0" means success, and other text is shown to the player as the error. A
    /// successful login is only half the way: the scene changes once the account data has arrived
    /// too.
    /// </summary>
    public void CallbackAuthorize(string code)
    {
        if (doLogin)
        {
            if (code == "0")
            {
                // The boxes are read again here and once more when the data is stored, so they
                // must still hold what was sent with the login.
                BackendInterface.instance?.RetrievePlayerInfo(username.Value, password.Value, CallbackRetriveUserInfo);
                PopUpMessage("Login Successful!", false);
            }
            else PopUpMessage(code, true);
            doLogin = false;
        }

        if (doRegister)
        {
            if (code == "0")
            {
                PopUpMessage("Registration Successful!", false);
                // Registering does not sign the player in; it returns to the login panel with both
                // boxes still filled.
                SwitchMode();
            }
            else PopUpMessage(code, true);
            doRegister = false;
        }
    }

    public void CallbackRetriveUserInfo(string data)
    {
        if (data == FetchFailed)
        {
            PopUpMessage(data + ", please attempt to login again", true);
            return;
        }

        var preferences = World.Preferences;
        preferences.SetString(pp_username, username.Value);
        // The password is stored only after both calls have succeeded, so a refused one never
        // replaces the stored one. It is encrypted with the same phrase CheckDoAutoLogin decrypts
        // with, and type 0 is set beside it so that the next visit takes this route.
        if (password.Value.Length > 0)
        {
            preferences.SetString(pp_password, StringCipher.Encrypt(password.Value, Settings.PassEncryptKey));
            preferences.SetInt(pp_lastLoginType, 0);
        }
        preferences.Save();

        Profile.RetrieveLoginInfo(data);
        World.Log.Info("Signed in as " + Profile.thisPlayer.username);

        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuLogin, AudioCategory.SFXUI);
        World.Scene.Load(MainSceneName);
    }

    public void PopUpMessage(string message, bool error)
    {
        World.Log.Info("Login screen: " + message);
        errorText.Value = message;
        // The previous fade is finished before the new colour is set, so it does not go on working
        // on this message. Errors then wait 2.5 seconds before fading, successes 1.
        messageFade?.Complete();
        errorText.Colour = error ? ErrorColour : SuccessColour;
        messageFade = errorText.FadeTo(0f, 1f).SetDelay(error ? 2.5f : 1f);
    }

    public void LoginFacebook() => SNSManager.instance?.LoginToSNS(SNSManager.SNS.Facebook, FacebookSignedIn);

    void FacebookSignedIn()
    {
        if (SNSManager.instance?.GetSNSInterface(SNSManager.SNS.Facebook) is not { } facebook || !facebook.IsLoggedIn()) return;
        Profile.facebookID = facebook.snsId;
        BackendInterface.instance?.LoginFacebook(facebook.GetAccessTokenString(), result =>
        {
            // An answer without a user leaves the login type unchanged and the player on this
            // screen.
            if (result.user is not { } account) return;
            AnalyticsWrapper.GameLogin(account.id.ToString(CultureInfo.InvariantCulture), 1);
            World.Preferences.SetInt(pp_lastLoginType, 1);
            LoginResult(result);
        }, true, 0);
    }

    public void LoginGoogle() => SNSManager.instance?.LoginToSNS(SNSManager.SNS.Google, GoogleSignedIn);

    void GoogleSignedIn()
    {
        var google = SNSManager.instance?.GetSNSInterface(SNSManager.SNS.Google);
        if (google is null || !google.IsLoggedIn())
        {
            World.Log.Warning("Failed to login.\r\n" + google?.lastError);
            return;
        }
        Profile.googleID = google.snsId;

        var form = new WWWForm();
        form.AddField("client_id", Settings.GoogleOauthId);
        form.AddField("client_secret", Settings.GoogleOauthSecret);
        form.AddField("grant_type", "authorization_code");
        form.AddField("code", google.GetAuthCode());
        // A code issued under PKCE is redeemed only with its verifier and the redirect it was sent to.
        if (google is I_SNSGoogle { userObject: { AuthCodeVerifier.Length: > 0 } user })
        {
            form.AddField("code_verifier", user.AuthCodeVerifier);
            form.AddField("redirect_uri", user.AuthCodeRedirectUri);
        }
        // The exchange goes straight to the queue and not through BackendInterface, so it is not
        // among the recorded requests. Without a queue the sign-in ends here.
        if (WWWManager.instance is { } queue)
            StartRoutine(queue.IEnDoWWWPostStrRetSkipAddFormBody(Settings.GoogleTokenUrl, form, null, answer => GoogleCodeExchanged(google, answer), false, 0));
    }

    void GoogleCodeExchanged(I_SNS google, string answer)
    {
        // The switch to Google is noted before the answer is read, so even after a failed exchange
        // the next Start tries Google and no stored password remains.
        World.Preferences.DeleteKey(pp_password);
        World.Preferences.SetInt(pp_lastLoginType, 2);
        D_AccessToken token;
        // BackendJson throws on an empty answer or one that is not a JSON object; without a token
        // there is nothing to sign in with.
        try { token = BackendJson.Read<D_AccessToken>(answer); }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            World.Log.Warning("The Google code exchange answered no token");
            return;
        }

        // With the registration panel open the account is created first, under at most 20
        // characters of the Google id: an id of 21 loses its last one. BackendInterface runs the
        // callback only when the answer has result code 0 and data, so a refused registration does
        // not go on to the login.
        if (registerObject.ActiveSelf)
            BackendInterface.instance?.RegisterNewGoogleAccount(FirstCharacters(google.snsId, 20), token.access_token, google.Email, _ =>
            {
                registerObject.SetActive(false);
                LoginGoogleAccount(token);
            }, true, 0);
        else LoginGoogleAccount(token);
    }

    void LoginGoogleAccount(D_AccessToken token) =>
        BackendInterface.instance?.LoginGoogle(token.access_token, result =>
        {
            if (result.user is not { } account) return;
            AnalyticsWrapper.GameLogin(account.id.ToString(CultureInfo.InvariantCulture), 2);
            World.Preferences.SetInt(pp_lastLoginType, 2);
            LoginResult(result);
        }, true, 0);

    // A shorter id is taken whole.
    static string FirstCharacters(string text, int count) => text.Length <= count ? text : text[..count];

    public void LoginResult(D_LoginResult result)
    {
        // Saving comes first because the callers have only just set the login type, and it should
        // be kept before the scene changes.
        World.Preferences.Save();
        Profile.RetrieveLoginInfoV2(result);
        World.Log.Info("Signed in as " + Profile.thisPlayer.playername);
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuLogin, AudioCategory.SFXUI);
        World.Scene.Load(MainSceneName);
    }

    /// <summary>
    /// Fails at once when there is no profile, since a signed-in account would have nowhere to go.
    /// </summary>
    PlayerStaticData Profile => PlayerStaticData.instance ?? throw new InvalidOperationException("The login screen needs the player profile");
}
