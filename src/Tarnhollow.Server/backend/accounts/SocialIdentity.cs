namespace Tarnhollow.Server.Backend.Accounts;

// A player proven by a social sign-in: the service ("facebook", "google"), the player's id there, the user name
// wanted for a new account (made fit: other characters than letters, digits, '.', '-' become '_', cut to 32) and
// the e-mail if known.
public sealed record SocialIdentity(string Provider, string Subject, string UserName, string? Email);
