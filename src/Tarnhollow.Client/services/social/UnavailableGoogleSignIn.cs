namespace Tarnhollow.Client.Services;

/// <summary>Where no Google sign-in is set up: every sign-in fails with a clear status.</summary>
public sealed class UnavailableGoogleSignIn : IGoogleSignIn
{
    public GoogleSignInConfiguration? Configuration { get; set; }
    public Task<GoogleSignInUser> SignIn() => Task.FromException<GoogleSignInUser>(new GoogleSignInException("DEVELOPER_ERROR", "Google sign-in is not set up"));
    public void SignOut() { }
    public void Disconnect() { }
}
