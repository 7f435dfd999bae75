using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace Tarnhollow.Server.Backend.Accounts;

// Proves a social token by asking the service who it belongs to ("me" with the token as a bearer), so no account
// is ever opened on a token the service does not vouch for. The addresses are settings; empty, they are this
// server's own development provider, found from the addresses the server listens on (never from the request).
public sealed class SocialTokenCheck(IOptions<BackendSettings> settings, IServer server)
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public async Task<SocialIdentity?> VerifyAsync(string provider, string token, CancellationToken ct)
    {
        var address = provider switch
        {
            "facebook" => settings.Value.FacebookMeUrl,
            "google" => settings.Value.GoogleMeUrl,
            _ => null,
        };
        if (address is null || token.Length == 0) return null;
        if (address.Length == 0) address = OwnRoot() + "graph/me";

        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var answer = await http.SendAsync(request, ct);
            if (!answer.IsSuccessStatusCode) return null;
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(ct));
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return null;
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : id.GetString()!;
            var email = root.TryGetProperty("email", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return new SocialIdentity(provider, id.GetString()!, name, email);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            return null;
        }
    }

    string OwnRoot()
    {
        var bound = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server listens nowhere");
        var uri = new Uri(bound.Replace("://+", "://127.0.0.1").Replace("://*", "://127.0.0.1").Replace("://0.0.0.0", "://127.0.0.1").Replace("://[::]", "://127.0.0.1"));
        return uri.GetLeftPart(UriPartial.Authority) + "/";
    }
}
