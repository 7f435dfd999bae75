using System.Net;
using System.Net.Sockets;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Backend.Storage;
using Tarnhollow.Testing;

namespace Tarnhollow.Server.Tests.Backend;

// A real web server with just the backends on a free loopback port, on its own SQLite file or on the given
// PostgreSQL database, with a clock the test moves.
public sealed class BackendServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly bool _ownsFolder;

    public Uri BaseAddress { get; }
    public string DataFolder { get; }
    public ManualTime Time { get; }
    public IServiceProvider Services => _app.Services;
    public BackendDatabase Database => _app.Services.GetRequiredService<BackendDatabase>();

    BackendServer(WebApplication app, string dataFolder, ManualTime time, bool ownsFolder)
    {
        _app = app;
        _ownsFolder = ownsFolder;
        DataFolder = dataFolder;
        Time = time;
        BaseAddress = new Uri(app.Urls.First() + "/");
    }

    // Settings are (name, value) pairs such as ("Backend:Limits:BugReportsPerDay", "3").
    public static async Task<BackendServer> StartAsync(string? database = null, string? dataFolder = null, ManualTime? time = null,
        params (string Name, string Value)[] settings)
    {
        var ownsFolder = dataFolder is null;
        dataFolder ??= Directory.CreateTempSubdirectory("tarnhollow-backend-").FullName;
        time ??= new ManualTime();
        var app = await LoopbackBackends.StartAsync(dataFolder, configure: builder =>
        {
            builder.Configuration["Backend:Database"] = database ?? "";
            foreach (var (name, value) in settings) builder.Configuration[name] = value;
            builder.Services.AddSingleton<TimeProvider>(time);
        });
        return new BackendServer(app, dataFolder, time, ownsFolder);
    }

    // A client that keeps cookies, as the game's request queue does; its connections come from the loopback
    // address given (any of 127.0.0.0/8), so a test can be several callers.
    public HttpClient NewClient(string from = "127.0.0.1") =>
        new(new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            UseCookies = true,
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        }) { BaseAddress = BaseAddress };

    public async Task<string> PostFormAsync(HttpClient client, string path, params (string Name, string Value)[] fields)
    {
        using var answer = await client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return await answer.Content.ReadAsStringAsync();
    }

    // Registers and logs in a new player; answers its client (holding the session cookie) and account id.
    public async Task<(HttpClient Client, long Id)> SignedInAsync(string userName, string password = "secret pass")
    {
        var client = NewClient();
        Assert.Equal("0", await PostFormAsync(client, "api/Register.php", ("username", userName), ("password", password)));
        Assert.Equal("0", await PostFormAsync(client, "api/Login.php", ("username", userName), ("password", password)));
        await using var connection = await Database.OpenAsync();
        var id = await connection.ExecuteScalarAsync<long>("SELECT id FROM accounts WHERE username = @userName;", new { userName });
        return (client, id);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownsFolder) Directory.Delete(DataFolder, recursive: true);
    }
}
