using System.Text;

namespace Tarnhollow.Server.Backend.Accounts;

// What a user name, a player name and a password may be. User names are unique regardless of case and width
// (their key is the upper-case compatibility form).
public static class AccountNames
{
    public const int MaxUserName = 32;
    public const int MaxPlayerName = 24;
    public const int MaxPassword = 128;

    public static bool IsUserName(string name) =>
        name.Length is > 0 and <= MaxUserName && name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or '.');

    public static bool IsPlayerName(string name) =>
        name.Length is > 0 and <= MaxPlayerName && name.Trim().Length == name.Length
        && name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.');

    public static bool IsPassword(string password) => password.Length is > 0 and <= MaxPassword;

    // A user name made from a social service's name or id: other characters become '_', cut to the longest name.
    public static string FromSocial(string name)
    {
        var kept = new string([.. name.Where(c => !char.IsControl(c)).Select(c => char.IsLetterOrDigit(c) || c is '-' or '.' ? c : '_')]);
        kept = kept[..Math.Min(kept.Length, MaxUserName)];
        return kept.Length == 0 ? "player" : kept;
    }

    public static string Key(string userName) => userName.Normalize(NormalizationForm.FormKC).ToUpperInvariant();
}
