using Tarnhollow.Server.Backend;

if (ServerHelp.TryPrint(args, Console.Out)) return;

var builder = WebApplication.CreateBuilder(args);
builder.WebHost.UseUrls(builder.Configuration["Urls"] ?? "http://127.0.0.1:47800");
builder.Services.AddBackends(builder.Configuration);
var app = builder.Build();
app.MapGet("/", () => "Tarnhollow server");
app.MapBackends();
app.Run();
