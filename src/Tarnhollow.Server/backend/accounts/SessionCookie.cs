using Microsoft.AspNetCore.Http;

namespace Tarnhollow.Server.Backend.Accounts;

// The session travels as a cookie the client's request queue keeps and sends back; a bearer header with the same
// token is accepted too.
public static class SessionCookie
{
    public const string Name = "tarnhollow_session";

    public static void Write(HttpResponse response, SessionTicket ticket) =>
        response.Cookies.Append(Name, ticket.Token, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Lax,
            Secure = response.HttpContext.Request.IsHttps,
            Path = "/",
            Expires = ticket.ExpiresAt,
        });

    // The token a request carries, or null.
    public static string? Read(HttpRequest request)
    {
        if (request.Cookies.TryGetValue(Name, out var cookie) && cookie.Length > 0) return cookie;
        var authorization = request.Headers.Authorization.ToString();
        return authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? authorization[7..].Trim() : null;
    }
}
