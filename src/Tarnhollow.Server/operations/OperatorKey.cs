using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Tarnhollow.Server.Operations;

/// <summary>
/// The operator key from the setting <c>Operations:Key</c>; without one the operator's page is off. A caller shows
/// it in the <c>X-Operator-Key</c> header or holds the cookie the key form sets, which carries a value derived from
/// the key, never the key itself. Compared in constant time.
/// </summary>
public sealed class OperatorKey
{
    public const string Setting = "Operations:Key";
    public const string Header = "X-Operator-Key";
    public const string Cookie = "tarnhollow-operator";

    readonly byte[] keyHash;
    readonly string cookieValue;

    OperatorKey(string key)
    {
        keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        cookieValue = Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), "tarnhollow operator page"u8));
    }

    /// <summary>Null when no key is set: the page is off.</summary>
    public static OperatorKey? From(IConfiguration configuration) =>
        configuration[Setting] is { Length: > 0 } key ? new OperatorKey(key) : null;

    // Hashes first, so the comparison takes as long whatever the length of the guess.
    public bool Matches(string? guess) =>
        guess != null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(guess)), keyHash);

    public bool Admits(HttpRequest request) =>
        Matches(request.Headers[Header].FirstOrDefault())
        || request.Cookies[Cookie] is { } held && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(held), Encoding.ASCII.GetBytes(cookieValue));

    public void Grant(HttpResponse response) =>
        response.Cookies.Append(Cookie, cookieValue, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = response.HttpContext.Request.IsHttps,
            Path = OperationsPage.Path,
        });
}
