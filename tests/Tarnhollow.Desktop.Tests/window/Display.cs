namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>Whether window tests can run here: they need an X display (a virtual one will do).</summary>
public static class Display
{
    public static string? Name => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>Skips the calling test, saying why, when there is no display.</summary>
    public static void Require() =>
        Skip.If(Name == null, "DISPLAY is not set: window tests need an X display (run them under Xvfb, e.g. .ci/with-xvfb dotnet test)");
}
