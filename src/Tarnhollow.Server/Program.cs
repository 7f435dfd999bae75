using Tarnhollow.Server.Hosting;

namespace Tarnhollow.Server;

// A named entry point, not top-level statements: those make a global Program type that clashes in every app that
// hosts this server in-process.
static class Program
{
    static async Task<int> Main(string[] args) => ServerHelp.TryPrint(args, Console.Out) ? 0 : await ServerHost.RunAsync(args, Console.Error);
}
