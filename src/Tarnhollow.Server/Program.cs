using Tarnhollow.Server.Hosting;

await ServerHost.Build(args).RunAsync();
