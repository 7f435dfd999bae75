using Tarnhollow.Server.Catalogue;

var builder = WebApplication.CreateBuilder(args);
builder.WebHost.UseUrls(builder.Configuration["Urls"] ?? "http://127.0.0.1:47800");
var app = builder.Build();
app.MapGet("/", () => "Tarnhollow server");
app.MapCatalogue(app.Configuration);
app.Run();
