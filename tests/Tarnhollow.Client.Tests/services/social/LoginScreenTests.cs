/*
 * Drives the login screen through LoginFixture and checks what it shows, sends and stores. Tests
 * usually open the screen, fill in the fields, click, and then run enough frames for the chained
 * requests to be answered: login or registration, then the player fetch, then the menu.
 * Stored-login tests instead seed the preferences first, since the screen reads them on opening.
 * Whatever must survive a restart is read back through a second Preferences object on the same
 * path.
 */
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services.Social;

[Collection(BackendRoundTrips.Name)]
public class LoginScreenTests
{
    /// <summary>
    /// Must equal the pass phrase the login screen uses, because tests both decrypt what it stored
    /// and encrypt what it is to read.
    /// </summary>
    const string Key = "Tarn0Pass1";

    /// <summary>
    /// The before action runs between building the fixture and loading the screen, the moment at
    /// which a previous run's preferences have to be there.
    /// </summary>
    static LoginFixture Opened(Action<LoginFixture>? before = null)
    {
        var f = new LoginFixture();
        before?.Invoke(f);
        return f.Open();
    }

    [Theory]
    [InlineData(true, "", "secret", C_Login.RegisterFieldsMissing)]
    [InlineData(true, "ada", "", C_Login.RegisterFieldsMissing)]
    [InlineData(false, "", "secret", C_Login.LoginFieldsMissing)]
    [InlineData(false, "ada", "", C_Login.LoginFieldsMissing)]
    public void An_empty_field_is_refused_with_its_message_and_sends_nothing(bool register, string name, string password, string message)
    {
        using var f = Opened();
        // Typed before the mode switch: login and registration share the same two fields.
        f.Type(f.Login.username, name);
        f.Type(f.Login.password, password);
        if (register) f.Login.SwitchMode();

        f.Click(register ? LoginScene.RegisterButton : LoginScene.LoginButton);
        f.Frames(2);

        Assert.Equal(message, f.Login.errorText.Value);
        Assert.Equal(C_Login.ErrorColour, f.Login.errorText.Colour);
        Assert.Empty(f.Sent);
        // Both flags stay down, so the refused click leaves no request marked as pending.
        Assert.False(f.Login.doLogin || f.Login.doRegister);
    }

    [Theory]
    [InlineData("/api/Login.php", false, "Wrong password")]
    [InlineData("/api/Register.php", true, "That user name is taken")]
    public void A_legacy_answer_other_than_0_is_shown_as_an_error_and_the_screen_stays(string path, bool register, string answer)
    {
        using var f = Opened();
        f.Answers[path] = _ => LoginFixture.Answer(answer);
        f.Type(f.Login.username, "ada");
        f.Type(f.Login.password, "secret");
        if (register) f.Login.SwitchMode();

        f.Click(register ? LoginScene.RegisterButton : LoginScene.LoginButton);
        f.Frames(10);

        Assert.Equal(answer, f.Login.errorText.Value);
        Assert.Equal(C_Login.ErrorColour, f.Login.errorText.Colour);
        Assert.Equal(LoginScene.Name, f.Scene);
        // The screen stays in the mode it was in: a failed registration still shows the
        // registration form.
        Assert.Equal(register, f.Login.registerObject.ActiveSelf);
        // Only the answer "0" leads on to fetching the player.
        Assert.Empty(f.SentTo("/api/GetLoginInfo.php"));
    }

    [Fact]
    public void A_transport_error_text_is_shown_as_the_error()
    {
        using var f = Opened();
        f.Answers["/api/Login.php"] = _ => ScriptedHttp.Refused();
        f.Type(f.Login.username, "ada");
        f.Type(f.Login.password, "secret");

        f.Click(LoginScene.LoginButton);
        f.RunFor(30);

        Assert.StartsWith("Connection refused POST http://", f.Login.errorText.Value);
        // Alpha is ignored because 30 seconds have run and an error starts to fade after 2.5.
        Assert.Equal(C_Login.ErrorColour, f.Login.errorText.Colour.WithAlpha(1f));
        Assert.Equal(LoginScene.Name, f.Scene);
    }

    [Fact]
    public void A_failed_player_fetch_asks_to_log_in_again_and_stores_nothing()
    {
        using var f = Opened();
        // The login itself still succeeds with the default "0"; only the second request of the
        // chain fails.
        f.Answers["/api/GetLoginInfo.php"] = _ => LoginFixture.Answer(C_Login.FetchFailed);
        f.Type(f.Login.username, "ada");
        f.Type(f.Login.password, "secret");

        f.Click(LoginScene.LoginButton);
        f.Frames(12);

        Assert.Equal(C_Login.FetchFailed + ", please attempt to login again", f.Login.errorText.Value);
        // The name is stored after the player has been fetched, not when the login is accepted.
        Assert.False(f.Preferences.HasKey(C_Login.pp_username));
        Assert.Equal(LoginScene.Name, f.Scene);
    }

    [Fact]
    public void A_password_login_fetches_the_player_stores_the_sign_in_and_opens_the_menu()
    {
        using var f = Opened();
        f.Type(f.Login.username, "ada");
        // The umlaut and the space must survive both the form encoding and the encryption.
        f.Type(f.Login.password, "pässword 1");

        f.Click(LoginScene.LoginButton);
        f.Frames(12);

        var fetch = Assert.Single(f.SentTo("/api/GetLoginInfo.php"));
        Assert.Equal(("ada", "pässword 1"), (LoginFixture.Field(fetch, "username"), LoginFixture.Field(fetch, "password")));
        Assert.Equal(MainMenuScene.Name, f.Scene);
        Assert.True(f.Profile.isLoggedIn);
        Assert.Equal("Ada", f.Profile.thisPlayer.playername);
        Assert.Equal("ada", f.Preferences.GetString(C_Login.pp_username));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Preferences.GetInt(C_Login.pp_lastLoginType, -1));
        Assert.Equal("pässword 1", StringCipher.Decrypt(f.Preferences.GetString(C_Login.pp_password), Key));
        // A second Preferences object on the same path shows that the values were written out and
        // not just held in memory.
        var stored = new Preferences(f.Preferences.Path, GameLog.Silent());
        Assert.Equal(f.Preferences.GetString(C_Login.pp_password), stored.GetString(C_Login.pp_password));
        Assert.Contains(f.Queue.Game.Audio.Voices, v => v.Clip.Name == "menuLogin");
    }

    [Fact]
    public void A_fetched_player_with_an_empty_password_field_stores_only_the_name()
    {
        // A login type the screen does not know starts nothing.
        using var f = Opened(f => f.Preferences.SetInt(C_Login.pp_lastLoginType, 7));
        Assert.Empty(f.Sent);
        f.Type(f.Login.username, "ada");

        // Calls the fetch callback directly, because the button would refuse the empty password
        // before anything was sent.
        f.Login.CallbackRetriveUserInfo(LoginFixture.PlayerRecord);

        var stored = new Preferences(f.Preferences.Path, GameLog.Silent());
        Assert.Equal("ada", stored.GetString(C_Login.pp_username));
        Assert.False(stored.HasKey(C_Login.pp_password));
        // With no password to store, the login type is left alone too, so the 7 from before is
        // still there.
        Assert.Equal(7, stored.GetInt(C_Login.pp_lastLoginType));
        Assert.Equal(MainMenuScene.Name, f.Scene);
    }

    [Fact]
    public void Both_flags_are_answered_by_the_first_code()
    {
        using var f = Opened();
        var held = new TaskCompletionSource<string>();
        f.Answers["/api/Register.php"] = _ => ScriptedHttp.Held(held);
        // Never answered, so the menu cannot open and the login screen stays to be inspected.
        f.Answers["/api/GetLoginInfo.php"] = _ => ScriptedHttp.Held(new TaskCompletionSource<string>());
        f.Type(f.Login.username, "ada");
        f.Type(f.Login.password, "secret");
        f.Login.SwitchMode();
        f.Click(LoginScene.RegisterButton);
        // Starts a login while the registration is still held, which is how both flags come to be
        // set together.
        f.Login.LoginUser();
        f.Frames(3);
        Assert.True(f.Login.doLogin && f.Login.doRegister);

        // A single "0" has to clear both flags and run both branches.
        f.Queue.Release(held, "0");
        f.Frames(2);

        Assert.False(f.Login.doLogin || f.Login.doRegister);
        Assert.NotEmpty(f.SentTo("/api/GetLoginInfo.php"));
        // The login branch ran first, then the registration branch put its message over it and switched back.
        Assert.Equal("Registration Successful!", f.Login.errorText.Value);
        Assert.False(f.Login.registerObject.ActiveSelf);
        Assert.True(f.Login.loginObject.ActiveSelf);
    }

    [Fact]
    public void Every_save_stores_a_fresh_salt_and_vector_that_decrypt_to_the_field()
    {
        var texts = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            // A new fixture for each run, disposed at the end of the pass, so the second save does
            // not start from the first one's preferences.
            using var f = Opened();
            var login = f.Login;
            f.Type(login.username, "ada");
            f.Type(login.password, "secret");
            f.Click(LoginScene.LoginButton);
            f.Frames(12);
            texts.Add(f.Preferences.GetString(C_Login.pp_password));
            Assert.Equal(login.password.Value, StringCipher.Decrypt(texts[^1], Key));
        }
        // Name, password and key are the same in both runs, so a difference in the leading 64
        // bytes can come only from fresh random values.
        Assert.NotEqual(Convert.FromBase64String(texts[0])[..64], Convert.FromBase64String(texts[1])[..64]);
    }

    [Fact]
    public void A_stored_password_login_fills_the_field_and_logs_in_as_the_button_would()
    {
        using var f = Opened(f =>
        {
            f.Preferences.SetString(C_Login.pp_username, "ada");
            // Stored encrypted, as the screen itself would leave it; the request below must carry
            // the decrypted text.
            f.Preferences.SetString(C_Login.pp_password, StringCipher.Encrypt("secret", Key));
            f.Preferences.SetInt(C_Login.pp_lastLoginType, 0);
        });
        // Nothing is clicked: opening the screen is enough to start the login.
        f.Frames(12);

        var login = Assert.Single(f.SentTo("/api/Login.php"));
        Assert.Equal(("ada", "secret"), (LoginFixture.Field(login, "username"), LoginFixture.Field(login, "password")));
        Assert.Equal(MainMenuScene.Name, f.Scene);
    }

    /// <summary>
    /// A missing login type behaves like a stored 0: the name is filled in, and without a password
    /// no login starts.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Type_0_without_a_password_only_fills_the_name(bool typeStored)
    {
        using var f = Opened(f =>
        {
            f.Preferences.SetString(C_Login.pp_username, "ada");
            if (typeStored) f.Preferences.SetInt(C_Login.pp_lastLoginType, 0);
        });
        f.Frames(12);

        Assert.Equal("ada", f.Login.username.Value);
        Assert.Equal("", f.Login.password.Value);
        Assert.Empty(f.Sent);
        Assert.Equal(LoginScene.Name, f.Scene);
    }

    [Fact]
    public void A_stored_facebook_login_signs_in_with_the_adapter_token()
    {
        using var f = Opened(f => f.Preferences.SetInt(C_Login.pp_lastLoginType, 1));
        f.Frames(12);

        var social = Assert.Single(f.SentTo("/api/oauth/social"));
        // The token is the one the fake Facebook client hands out, passed on to the backend
        // unchanged.
        Assert.Equal(("facebook", "1", "fb-token-1"), (LoginFixture.Field(social, "social"), LoginFixture.Field(social, "game_id"), LoginFixture.Field(social, "token")));
        Assert.Equal("10001", f.Profile.facebookID);
        // Id 51 and the name come from the fixture's Facebook answer, while facebookID comes from
        // the client.
        Assert.Equal(("51", "facebook player"), (f.Profile.thisPlayer.id, f.Profile.thisPlayer.playername));
        Assert.Equal(1, new Preferences(f.Preferences.Path, GameLog.Silent()).GetInt(C_Login.pp_lastLoginType, -1));
        // The header is built from the inner access_token of the backend's answer, not from the
        // Facebook token.
        Assert.Equal("Bearer session-facebook", f.Queue.Queue.authHeaders.GetValueOrDefault("Authorization"));
        Assert.Equal(MainMenuScene.Name, f.Scene);
    }

    [Fact]
    public void A_stored_google_login_exchanges_the_code_forgets_the_password_first_and_signs_in()
    {
        using var f = new LoginFixture();
        f.Preferences.SetInt(C_Login.pp_lastLoginType, 2);
        // An old password, there so that its removal can be seen.
        f.Preferences.SetString(C_Login.pp_password, "old");
        var held = new TaskCompletionSource<string>();
        // Holding the backend login freezes the sign-in after the code exchange, so the state in
        // between can be checked.
        f.Answers["/api/oauth/social"] = _ => ScriptedHttp.Held(held);
        f.Open();
        f.Frames(6);

        // The Google code is first exchanged for an access token, and only that token goes on to
        // the backend.
        var exchange = Assert.Single(f.SentTo("/" + LoginSettings.GoogleTokenPath));
        Assert.Equal(
            (f.Settings.GoogleOauthId, f.Settings.GoogleOauthSecret, "authorization_code", "google-auth-code"),
            (LoginFixture.Field(exchange, "client_id"), LoginFixture.Field(exchange, "client_secret"), LoginFixture.Field(exchange, "grant_type"), LoginFixture.Field(exchange, "code")));
        // Answered, but the backend login is still out.
        Assert.False(f.Preferences.HasKey(C_Login.pp_password));
        Assert.Equal(2, f.Preferences.GetInt(C_Login.pp_lastLoginType));
        var social = Assert.Single(f.SentTo("/api/oauth/social"));
        Assert.Equal(("google", "verified-google-access"), (LoginFixture.Field(social, "social"), LoginFixture.Field(social, "token")));

        // A null access_token is accepted: the user alone is enough to complete the login.
        f.Queue.Release(held, """{"message":"","user":{"id":52,"name":"Google Player"},"access_token":null}""");
        f.Frames(3);
        Assert.Equal("104729018273645510293847", f.Profile.googleID);
        Assert.Equal(("52", "Google Player"), (f.Profile.thisPlayer.id, f.Profile.thisPlayer.playername));
        Assert.Equal(MainMenuScene.Name, f.Scene);
        Assert.DoesNotContain(f.Queue.Game.Log, l => l.Text.Contains("google-auth-code") || l.Text.Contains(f.Settings.GoogleOauthSecret));
    }

    /// <summary>
    /// The 24-digit id is cut to its first 20 digits; the 4-digit one is shorter than the limit and
    /// is used whole.
    /// </summary>
    [Theory]
    [InlineData("104729018273645510293847", "10472901827364551029")]
    [InlineData("1047", "1047")]
    public void A_google_registration_takes_the_first_20_characters_of_the_account_id(string id, string userName)
    {
        using var f = Opened();
        f.Google.Next = () => Task.FromResult(new GoogleSignInUser(id, "G", "g@example.test", "idt", "code"));
        f.Login.SwitchMode();

        f.Login.LoginGoogle();
        f.Frames(12);

        // The registration goes out first. The second request on the same path is the login that
        // follows it, hence the count of two below.
        var registration = f.SentTo("/api/oauth/social").First();
        Assert.Equal((userName, "verified-google-access", "g@example.test"),
            (LoginFixture.Field(registration, "username"), LoginFixture.Field(registration, "google_token"), LoginFixture.Field(registration, "email")));
        Assert.Equal(2, f.SentTo("/api/oauth/social").Count());
        Assert.Equal(MainMenuScene.Name, f.Scene);
    }

    [Fact]
    public void A_refused_social_registration_or_a_login_without_an_account_leaves_the_screen()
    {
        using var f = Opened();
        // Without a social field the request is a registration and is refused; otherwise it is a
        // login whose answer has no user.
        f.Answers["/api/oauth/social"] = sent => LoginFixture.Field(sent, "social") is null
            ? LoginFixture.Answer("""{"resultCode":1,"message":"Name taken"}""")
            : LoginFixture.Answer("""{"message":"No such account"}""");
        f.Login.SwitchMode();
        f.Login.LoginGoogle();
        f.Frames(12);
        // Just one request: a refused registration must not go on to log in.
        Assert.Single(f.SentTo("/api/oauth/social"));
        Assert.True(f.Logged(LogLevel.Warning, "Name taken"));

        // Back to login mode, so the Facebook click is a plain login.
        f.Login.SwitchMode();
        f.Login.LoginFacebook();
        f.Frames(12);
        // One refused registration plus one login without an account.
        Assert.Equal(2, f.SentTo("/api/oauth/social").Count());
        Assert.Equal(LoginScene.Name, f.Scene);
        Assert.False(f.Profile.isLoggedIn);
    }

    [Fact]
    public void A_social_service_that_does_not_sign_in_changes_nothing_on_screen()
    {
        using var f = Opened();
        f.Facebook.Cancel = true;
        f.Google.Next = () => Task.FromException<GoogleSignInUser>(new GoogleSignInException("CANCELED", "closed the window"));

        f.Click(LoginScene.FacebookButton);
        f.Click(LoginScene.GoogleButton);
        f.Frames(6);

        // Both failures happen before a token exists, so neither the exchange nor the backend is
        // called.
        Assert.Empty(f.Sent);
        Assert.Equal("", f.Login.errorText.Value);
        Assert.True(f.Logged(LogLevel.Warning, "Failed to login.\r\nGot Error: CANCELED closed the window"));
        Assert.Equal(LoginScene.Name, f.Scene);
    }

    /// <summary>
    /// An error is red and holds for 2.5 seconds; any other message is green and holds for 1.
    /// </summary>
    [Theory]
    [InlineData(true, 255, 0, 2.5)]
    [InlineData(false, 0, 255, 1.0)]
    public void A_message_shows_in_its_colour_then_fades_out_over_a_second(bool error, int red, int green, double hold)
    {
        using var f = Opened();
        f.Login.PopUpMessage("first", error);
        f.RunFor(0.5);
        // The second message has to restart the hold. For an error, the next check comes 2.45 s
        // after it but 2.95 s after the first, when the old timer would already be fading the
        // text.
        f.Login.PopUpMessage("hello", error);
        var text = f.Login.errorText;

        Assert.Equal(("hello", Colour.FromBytes(red, green, 0)), (text.Value, text.Colour));
        f.RunFor(hold - 0.05);
        Assert.Equal(1f, text.Colour.A, 3);
        // Now half a second past the hold, so about halfway through the fade; the next step ends
        // at 1.05 s past it, when the text must be gone.
        f.RunFor(0.55);
        Assert.InRange(text.Colour.A, 0.05f, 0.95f);
        f.RunFor(0.55);
        Assert.Equal(0f, text.Colour.A, 3);
    }

    [Fact]
    public void Logout_clears_exactly_the_four_keys_and_returns_to_the_login_screen()
    {
        using var f = Opened();
        f.Type(f.Login.username, "ada");
        f.Type(f.Login.password, "secret");
        f.Click(LoginScene.LoginButton);
        f.Frames(12);
        f.Preferences.SetString("Player Name", "Ada");
        // This key and the volume belong to other features and must survive the logout.
        f.Preferences.SetString(I_SNS_FB.FacebookLoginKey, "TRUE");
        f.Preferences.SetInt("Volume", 3);

        f.RunFor(1);
        f.Click(MainMenuScene.LogoutButton);
        f.Frames(2);

        Assert.Equal(LoginScene.Name, f.Scene);
        Assert.False(f.Profile.isLoggedIn);
        var stored = new Preferences(f.Preferences.Path, GameLog.Silent());
        foreach (var key in new[] { "loginUsername", "loginPassword", "loginType", "Player Name" }) Assert.False(stored.HasKey(key), key);
        Assert.Equal(("TRUE", 3), (stored.GetString(I_SNS_FB.FacebookLoginKey), stored.GetInt("Volume")));
        // Still only the first login: returning to the screen does not sign in again, because the
        // stored credentials are gone.
        Assert.Single(f.SentTo("/api/Login.php"));
    }
}
