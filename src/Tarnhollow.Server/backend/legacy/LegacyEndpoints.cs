/*
 * Serves the game client's form calls under "/api" and answers them in plain text: "0", a message,
 * or JSON. The POST handlers read the body through FormInput, check it, call the stores and wrap
 * the outcome with Text. A caller is identified in one of two ways: VerifiedAccount checks a
 * posted name and password under the sign-in limits, while OwnPlayer needs a session token and a
 * matching posted id. Login therefore has to come before the update calls, since it opens the
 * session and sets its cookie. The class holds no changing state; accounts, sessions and limit
 * counts live in the injected services.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;
using Tarnhollow.Server.Backend.Accounts;
using Tarnhollow.Server.Backend.Limits;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Ratings;

namespace Tarnhollow.Server.Backend.Legacy;

// The legacy form API: accounts, player record, match records and the leaderboard, as scripts under "api/".
public static class LegacyEndpoints
{
    /// <summary>
    /// A longer body reads as an empty form, so the caller gets the answer for missing fields, not
    /// a separate size error.
    /// </summary>
    const long MaxFormBytes = 64 * 1024;
    /// <summary>
    /// A match field over its limit is not cut: FormInput.Text gives null and the whole record is
    /// refused.
    /// </summary>
    const int MaxMatchText = 64;
    const int MaxHeroList = 512;

    /// <summary>
    /// The order is fixed: UpdateMatchInfo passes the values to MatchRecord by position and reads
    /// the status at index 6. Names starting with "heroes_" get the longer limit.
    /// </summary>
    static readonly string[] MatchFields =
        ["player_against", "heroes_used", "heroes_fought", "formation_used", "formation_fought", "elapsed_time", "match_status", "time_played"];

    /// <summary>
    /// Compared exactly, so "won" is refused where "Won" is accepted.
    /// </summary>
    static readonly string[] MatchStatuses = ["Won", "Lost", "Opponent Left", "Leave"];

    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup("/api").AddEndpointFilter(ServerErrorFilter.Legacy);
        api.MapPost("/Register.php", Register).DisableAntiforgery();
        api.MapPost("/Login.php", Login).DisableAntiforgery();
        api.MapPost("/GetLoginInfo.php", GetLoginInfo).DisableAntiforgery();
        api.MapPost("/UpdatePlayerInfo.php", UpdatePlayerInfo).DisableAntiforgery();
        api.MapPost("/UpdateMatchInfo.php", UpdateMatchInfo).DisableAntiforgery();
        api.MapGet("/GetLeaderboardData.php", GetLeaderboardData);
    }

    static async Task<IResult> Register(HttpContext context, AccountStore accounts, BackendLimits limits, IOptions<BackendSettings> settings)
    {
        var form = await FormInput.ReadAsync(context, MaxFormBytes);
        // These limits are wider than the account rules so that a name of 40 characters still
        // reaches IsUserName and gets the message about names; one of 300 reads as missing.
        var (userName, password) = (form.Text("username", 256), form.Text("password", 1024));
        if (string.IsNullOrEmpty(userName) || string.IsNullOrEmpty(password)) return Text(LegacyAnswers.FieldsMissing);
        if (!AccountNames.IsUserName(userName)) return Text(LegacyAnswers.BadUserName);
        var minLength = settings.Value.MinPasswordLength;
        if (password.Length < minLength || !AccountNames.IsPassword(password)) return Text(LegacyAnswers.BadNewPassword(minLength));
        // Taken only after the format checks, so a mistyped form costs no registration permit; a
        // name that turns out to be taken does cost one.
        if (limits.TakeRegistration(BackendLimits.AddressOf(context)) is { } refusal) return Text(LegacyAnswers.TooManyRegistrations(refusal));
        var outcome = await accounts.RegisterAsync(userName, password, context.RequestAborted);
        return Text(outcome == RegisterOutcome.Created ? LegacyAnswers.Ok : LegacyAnswers.NameTaken);
    }

    static async Task<IResult> Login(HttpContext context, AccountStore accounts, SessionStore sessions, BackendLimits limits)
    {
        var (accountId, refusal) = await VerifiedAccount(context, accounts, limits);
        Operations.ServerMetrics.SignIn("password", refusal is not null ? "held back" : accountId is null ? "failed" : "succeeded");
        // Tested before the account id, which is null for a refusal too; the other way round, a
        // held-back player would be told the password was wrong.
        if (refusal is not null) return Text(LegacyAnswers.TooManyFailedSignIns(refusal));
        if (accountId is null) return Text(LegacyAnswers.WrongLogin);
        SessionCookie.Write(context.Response, await sessions.OpenAsync(accountId.Value, context.RequestAborted));
        return Text(LegacyAnswers.Ok);
    }

    // Held back like a login (it checks the same password), but answered with the one failure the login screen
    // knows for this call.
    static async Task<IResult> GetLoginInfo(HttpContext context, AccountStore accounts, BackendLimits limits)
    {
        var (accountId, _) = await VerifiedAccount(context, accounts, limits);
        var info = accountId is null ? null : await accounts.GetPlayerInfoAsync(accountId.Value, context.RequestAborted);
        if (info is null) return Text(LegacyAnswers.FetchFailed);
        return Text(JsonSerializer.Serialize(new PlayerInfoAnswer(
            info.Id.ToString(CultureInfo.InvariantCulture), info.UserName, info.PlayerName, info.Wins, info.Lost, info.StartInitialize)));
    }

    static async Task<IResult> UpdatePlayerInfo(HttpContext context, SessionStore sessions, AccountStore accounts, WinLossLedger ledger, RatingStore ratings)
    {
        var form = await FormInput.ReadAsync(context, MaxFormBytes);
        var (accountId, refusal) = await OwnPlayer(context, form, sessions);
        if (refusal is not null) return Text(refusal);
        // A missing or unreadable name becomes "", which IsPlayerName refuses for type 1, while
        // the result updates pass it on to the ledger.
        var playerName = form.Text("playername", 256) ?? "";
        // A missing or non-numeric type is null and falls through to the default answer.
        switch (form.Number("updatetype"))
        {
            case 1:
                if (!AccountNames.IsPlayerName(playerName)) return Text(LegacyAnswers.BadPlayerName);
                await accounts.SetPlayerNameAsync(accountId, playerName, context.RequestAborted);
                return Text(LegacyAnswers.Ok);
            // The pattern admits just the two ledger constants, so the cast to int below cannot
            // lose anything.
            case long type and (WinLossLedger.NotLost or WinLossLedger.Lost):
                var result = await ledger.RecordClientUpdateAsync(accountId, (int)type, playerName, context.RequestAborted);
                // The update that claims a rated result learns what it did to the player's rating, for the end screen.
                var change = result is { } id ? await ratings.ChangeAsync(id, accountId, context.RequestAborted) : null;
                // Each end is rounded by itself, so the shown difference can differ from the real
                // one: 1500.4 to 1500.6 is sent as 1500 and 1501.
                return Text(change is null ? LegacyAnswers.Ok : JsonSerializer.Serialize(new RatingChangeAnswer(Whole(change.RatingBefore), Whole(change.RatingAfter))));
            default:
                return Text(LegacyAnswers.BadUpdateType);
        }
    }

    static async Task<IResult> UpdateMatchInfo(HttpContext context, SessionStore sessions, MatchRecordStore records)
    {
        var form = await FormInput.ReadAsync(context, MaxFormBytes);
        var (accountId, refusal) = await OwnPlayer(context, form, sessions);
        if (refusal is not null) return Text(refusal);
        string?[] fields = [.. MatchFields.Select(f => form.Text(f, f.StartsWith("heroes_") ? MaxHeroList : MaxMatchText))];
        // Null means missing, repeated, too long or holding control characters; an empty value
        // passes, except as the status.
        if (fields.Any(f => f is null) || !MatchStatuses.Contains(fields[6])) return Text(LegacyAnswers.BadMatchRecord);
        var record = new MatchRecord(fields[0]!, fields[1]!, fields[2]!, fields[3]!, fields[4]!, fields[5]!, fields[6]!, fields[7]!);
        await records.AddAsync(accountId, record, context.RequestAborted);
        return Text(LegacyAnswers.Ok);
    }

    static async Task<IResult> GetLeaderboardData(Leaderboard leaderboard, CancellationToken ct)
    {
        var rows = await leaderboard.TopAsync(ct);
        if (rows.Count == 0) return Text(LegacyAnswers.NoTable);
        // The rows are separate JSON objects joined by '|', not a JSON array, so the reader must
        // split before parsing.
        return Text(string.Join('|', rows.Select(r => JsonSerializer.Serialize(new ScoreAnswer(r.PlayerName, r.Wins, r.Lost, r.WinRatio, Whole(r.Rating))))));
    }

    // The account of the posted user name and password, or null; or the refusal when this account or address has
    // failed too often lately, whatever the password (so guessing gains nothing by going on). Failures count, not
    // sign-ins.
    static async Task<(long? AccountId, LimitRefusal? Refusal)> VerifiedAccount(HttpContext context, AccountStore accounts, BackendLimits limits)
    {
        var form = await FormInput.ReadAsync(context, MaxFormBytes);
        var (userName, password) = (form.Text("username", 256), form.Text("password", 1024));
        // Spellings that differ only in case share one failure count. A malformed name has no key
        // and is limited by address alone.
        var userKey = userName is not null && AccountNames.IsUserName(userName) ? AccountNames.Key(userName) : null;
        var address = BackendLimits.AddressOf(context);
        // Only asks and takes no permit, so an attempt that is held back does not add to the
        // count.
        if (limits.SignInRefusal(userKey, address) is { } refusal) return (null, refusal);
        // The minimum length is left out here so that older, shorter passwords still work.
        var accountId = userKey is null || password is null || !AccountNames.IsPassword(password)
            ? null
            : await accounts.VerifyPasswordAsync(userName!, password, context.RequestAborted);
        if (accountId is null) limits.CountFailedSignIn(userKey, address);
        return (accountId, null);
    }

    // A call that names a player id acts only for the player of the request's session.
    static async Task<(long AccountId, string? Refusal)> OwnPlayer(HttpContext context, FormInput form, SessionStore sessions)
    {
        var token = SessionCookie.Read(context.Request);
        var accountId = token is null ? null : await sessions.VerifyAsync(token, context.RequestAborted);
        if (accountId is null) return (0, LegacyAnswers.NotSignedIn);
        // A missing id is null and never equals the account, so it is refused as well. The 0
        // returned with a refusal is no account: callers must test the refusal first.
        return form.Number("id") == accountId ? (accountId.Value, null) : (0, LegacyAnswers.NotYourPlayer);
    }

    // Ratings are shown as whole numbers, rounded half away from zero as players round.
    static int Whole(double rating) => (int)Math.Round(rating, MidpointRounding.AwayFromZero);

    static IResult Text(string text) => Results.Text(text, "text/plain; charset=utf-8");
}
