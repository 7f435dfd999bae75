namespace Tarnhollow.Client.Services;

/// <summary>A Google sign-in that failed: the sign-in status and, where there is one, a link that explains it.</summary>
public sealed class GoogleSignInException : Exception
{
    public GoogleSignInException(string status, string message, string helpLink = "") : base(message)
    {
        Status = status;
        HelpLink = helpLink;
    }

    public string Status { get; }
}
