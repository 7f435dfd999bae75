/*
 * Drives SNSManager and its Facebook and Google adapters against fake client libraries, with no
 * network. Each test builds its own Fixture, which puts the manager in a test world, and then
 * signs in or initialises through the manager. After stepping frames so that pending callbacks can
 * arrive, it checks the adapter, the fake's counters, the log and the saved preferences. The
 * friend and picture tests sign in first, because the adapter refuses friends until then.
 */
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services.Social;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no test here overlaps with
/// another class that carries this collection name.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class SocialAdapterTests
{
    /// <summary>
    /// Owns one world for one test. The fakes are exposed so that a test can change their behaviour
    /// before the call it checks and read their counters afterwards; disposing the fixture disposes
    /// the world.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly TestWorld Game = new();
        public readonly FakeFacebook Facebook = new();
        public readonly FakeGoogle Google = new();
        public readonly SNSManager Manager;

        public Fixture()
        {
            Manager = Game.World.Create("SNSManager").AddComponent<SNSManager>();
            // The factories and the client id are set before the first frame is stepped, so
            // whatever the component does in that frame already meets the fakes.
            Manager.facebookClient = () => Facebook;
            Manager.googleClient = () => Google;
            Manager.googleWebClientId = "web-client";
            Game.Frames(1);
        }

        /// <summary>
        /// The `!` only quiets the compiler: a null from the manager would pass the cast and fail
        /// at the first use of the adapter.
        /// </summary>
        public I_SNS_FB FacebookAdapter => (I_SNS_FB)Manager.GetSNSInterface(SNSManager.SNS.Facebook)!;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Signing_in_with_facebook_twice_reuses_the_adapter_and_initialises_the_library_once()
    {
        using var f = new Fixture();
        var calls = 0;
        f.Manager.LoginToSNS(SNSManager.SNS.Facebook, () => calls++);
        f.Game.Frames(2);
        var first = f.FacebookAdapter;
        // The second sign-in must still call back, which makes two calls, while the library's init
        // and activate counts stay at one.
        f.Manager.LoginToSNS(SNSManager.SNS.Facebook, () => calls++);
        f.Game.Frames(2);

        Assert.Equal(2, calls);
        Assert.Same(first, f.FacebookAdapter);
        Assert.Equal((1, 1), (f.Facebook.InitCount, f.Facebook.ActivateCount));
        Assert.Equal(("10001", "Facebook Player"), (first.snsId, first.snsName));
        Assert.Same(first, f.Manager.GetPrimarySNS());
        Assert.Equal("TRUE", f.Game.World.Preferences.GetString(I_SNS_FB.FacebookLoginKey));
    }

    [Fact]
    public void A_cancelled_facebook_sign_in_still_calls_back_not_signed_in()
    {
        using var f = new Fixture();
        f.Facebook.Cancel = true;
        var called = false;

        f.Manager.LoginToSNS(SNSManager.SNS.Facebook, () => called = true);
        f.Game.Frames(2);

        Assert.True(called);
        Assert.False(f.FacebookAdapter.IsLoggedIn());
        Assert.Equal("", f.FacebookAdapter.GetAccessTokenString());
        Assert.Equal("Cancelled logging in via Facebook.", f.FacebookAdapter.lastError);
        Assert.Contains(f.Game.Log, l => l.Level == LogLevel.Error && l.Text == "Facebook login Failed");
        // A cancelled sign-in must end before the profile is asked for, and it must leave no login
        // key behind in the preferences.
        Assert.DoesNotContain("me", f.Facebook.Queries);
        Assert.False(f.Game.World.Preferences.HasKey(I_SNS_FB.FacebookLoginKey));
    }

    [Fact]
    public void Fetching_the_friends_twice_does_not_duplicate_them()
    {
        using var f = new Fixture();
        var results = new List<bool>();
        f.Manager.LoginToSNS(SNSManager.SNS.Facebook, () => { });
        f.Game.Frames(2);

        f.FacebookAdapter.InitializeFriendsList(results.Add);
        // The second answer holds the known friends 7 and 8 plus the new 9. The expected list has
        // three entries, so the adapter has to take in 9 without adding 7 and 8 again.
        f.Facebook.Friends["data"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{"id":"9","name":"Cy"}"""));
        f.FacebookAdapter.InitializeFriendsList(results.Add);

        Assert.Equal([true, true], results);
        Assert.Equal(["7", "8", "9"], f.FacebookAdapter.friendList.Select(x => x.snsID));
        Assert.Equal("Bo", f.FacebookAdapter.GetFriendData("8")!.snsName);
        Assert.Null(f.FacebookAdapter.GetFriendData("10"));
    }

    [Fact]
    public void Friends_before_sign_in_answer_false_with_the_reason()
    {
        using var f = new Fixture();
        // Only initialises and never signs in, so the refusal below comes from the missing login.
        f.Manager.InitializeSNS(SNSManager.SNS.Facebook, _ => { });
        f.Game.Frames(2);
        bool? result = null;

        f.FacebookAdapter.InitializeFriendsList(r => result = r);

        // The nullable result also catches a callback that never ran, since Assert.False fails on
        // null as well as on true.
        Assert.False(result);
        Assert.Equal("Facebook SDK not initalized or not logged in", f.FacebookAdapter.lastError);
    }

    [Fact]
    public void A_profile_picture_is_fetched_once_per_id()
    {
        using var f = new Fixture();
        f.Manager.LoginToSNS(SNSManager.SNS.Facebook, () => { });
        f.Game.Frames(2);
        var pictures = new List<PixelImage?>();

        f.FacebookAdapter.GetUserProfilePic("7", pictures.Add);
        f.FacebookAdapter.GetUserProfilePic("7", pictures.Add);
        f.FacebookAdapter.GetUserProfilePic("8", pictures.Add);

        // Three requests lead to two queries: the second one for id 7 gets the very image of the
        // first. No frame is stepped after the requests, so the callbacks must have run inside the
        // calls.
        Assert.Equal(2, f.Facebook.Queries.Count(q => q.EndsWith("/picture")));
        Assert.Same(pictures[0], pictures[1]);
        Assert.NotSame(pictures[0], pictures[2]);
    }

    [Fact]
    public void An_adapter_not_yet_initialised_is_handed_over_before_its_initialisation_ends()
    {
        using var f = new Fixture();
        f.Facebook.HoldInit = true;
        var handed = new List<I_SNS>();
        f.Manager.InitializeSNS(SNSManager.SNS.Facebook, handed.Add);
        f.Game.Frames(2);
        Assert.Empty(handed);

        f.Manager.InitializeSNS(SNSManager.SNS.Facebook, handed.Add);
        Assert.Single(handed);
        Assert.False(handed[0].IsInitialized());

        // A sign-in while the first initialisation runs waits for it and starts no second one.
        var waited = false;
        f.FacebookAdapter.Initialize(() => waited = true, []);
        f.Game.Frames(2);
        Assert.False(waited);
        f.Facebook.FinishInit();
        f.Game.Frames(2);
        Assert.True(waited);
        // The second call handed its adapter over at once and the first call's callback came when
        // the held initialisation finished, which makes two.
        Assert.Equal(2, handed.Count);
        Assert.Equal(1, f.Facebook.InitCount);
    }

    [Fact]
    public void Google_signs_in_with_its_configuration_and_logs_out_with_the_library()
    {
        using var f = new Fixture();
        var called = 0;
        f.Manager.LoginToSNS(SNSManager.SNS.Google, () => called++);
        f.Game.Frames(2);
        var google = (I_SNSGoogle)f.Manager.GetSNSInterface(SNSManager.SNS.Google)!;

        Assert.Equal(1, called);
        // Single() also fails if a second scope is requested. The client id is the one the fixture
        // gave the manager.
        Assert.Equal(("web-client", true, true, false, "EMAIL"),
            (f.Google.Configuration!.WebClientId, f.Google.Configuration.RequestIdToken, f.Google.Configuration.RequestAuthCode,
             f.Google.Configuration.UseGameSignIn, f.Google.Configuration.AdditionalScopes.Single()));
        Assert.Equal(("google-id-token", "google-auth-code", "player@example.test"), (google.GetAccessTokenString(), google.GetAuthCode(), google.Email));
        Assert.Throws<NotImplementedException>(() => google.InitializeFriendsList(_ => { }));

        f.Manager.LogoutAll();
        Assert.False(google.IsLoggedIn());
        Assert.Equal(1, f.Google.SignOuts);
        Assert.Null(f.Manager.GetPrimarySNS());
    }

    [Theory]
    [InlineData(false, "Task cancelled")]
    [InlineData(true, "Got Error: NETWORK_ERROR no route https://help.example.test/n")]
    public void A_google_sign_in_that_fails_or_is_cancelled_sets_the_error_and_calls_back(bool fails, string error)
    {
        using var f = new Fixture();
        // Both tasks are already finished when the adapter gets them. Task.FromCanceled accepts
        // only a token that is already cancelled, hence the `true`. The failing row expects
        // status, message and help address joined by spaces after "Got Error:".
        f.Google.Next = () => fails
            ? Task.FromException<GoogleSignInUser>(new GoogleSignInException("NETWORK_ERROR", "no route", "https://help.example.test/n"))
            : Task.FromCanceled<GoogleSignInUser>(new CancellationToken(true));
        var called = false;

        f.Manager.LoginToSNS(SNSManager.SNS.Google, () => called = true);
        f.Game.Frames(2);

        var google = f.Manager.GetSNSInterface(SNSManager.SNS.Google)!;
        Assert.True(called);
        Assert.False(google.IsLoggedIn());
        Assert.Equal(error, google.lastError);
        Assert.Contains(f.Game.Log, l => l.Level == LogLevel.Error && l.Text == error);
    }
}
