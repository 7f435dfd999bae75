namespace Tarnhollow.Client.Services;

/// <summary>The Google sign-in library as the adapter uses it.</summary>
public interface IGoogleSignIn
{
    GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>Ends with the user, faults with a <see cref="GoogleSignInException"/>, or is cancelled.</summary>
    Task<GoogleSignInUser> SignIn();
    void SignOut();
    void Disconnect();
}
