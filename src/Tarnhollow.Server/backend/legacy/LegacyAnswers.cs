using System.Globalization;
using Tarnhollow.Server.Backend.Accounts;
using Tarnhollow.Server.Backend.Limits;

namespace Tarnhollow.Server.Backend.Legacy;

// The legacy scripts answer "0" for success and otherwise a short text: a message for the player on the login
// screen, or a coded error. They always answer 200, as the client reads only the text.
public static class LegacyAnswers
{
    public const string Ok = "0";
    public const string FetchFailed = "Error Code 202: Fetch result failed";
    public const string NoTable = "0";
    public const string FieldsMissing = "Please enter a user name and a password";
    public const string BadUserName = "A user name is 1 to 32 letters, digits, '.', '-' or '_'";
    public const string NameTaken = "That user name is taken";
    public const string WrongLogin = "Wrong user name or password";
    public const string NotSignedIn = "Error Code 401: Not signed in";
    public const string NotYourPlayer = "Error Code 403: That is not your player";
    public const string BadPlayerName = "Error Code 400: A player name is 1 to 24 letters, digits, spaces, '.', '-' or '_'";
    public const string BadUpdateType = "Error Code 400: updatetype must be 1, 2 or 3";
    public const string BadMatchRecord = "Error Code 400: The match record is incomplete or too long";
    public const string ServerError = "Error Code 500: Server error";

    public static string BadNewPassword(int minLength) =>
        string.Create(CultureInfo.InvariantCulture, $"A password is {minLength} to {AccountNames.MaxPassword} characters");

    public static string TooManyFailedSignIns(LimitRefusal refusal) => $"Too many failed sign-ins: try again in {refusal.WaitText}";

    public static string TooManyRegistrations(LimitRefusal refusal) => $"Too many new accounts from this address: try again in {refusal.WaitText}";
}
