namespace Tarnhollow.Client.Services;

/// <summary>How an interactive Facebook sign-in ended: an error text (empty without one) or a cancel.</summary>
public sealed record FacebookLoginResult(string Error, bool Cancelled);
