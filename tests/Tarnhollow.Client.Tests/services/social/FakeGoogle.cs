using Tarnhollow.Client.Services;

namespace Tarnhollow.Client.Tests.Services.Social;

/// <summary>A Google sign-in library played by the test: the next sign-in ends with <see cref="Next"/>.</summary>
sealed class FakeGoogle : IGoogleSignIn
{
    public GoogleSignInConfiguration? Configuration { get; set; }
    public Func<Task<GoogleSignInUser>> Next = () => Task.FromResult(new GoogleSignInUser(
        "104729018273645510293847", "Google Player", "player@example.test", "google-id-token", "google-auth-code"));
    public int SignOuts;

    public Task<GoogleSignInUser> SignIn() => Next();
    public void SignOut() => SignOuts++;
    public void Disconnect() { }
}
