using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// The real game started in its own process, with its own folders for preferences and logs, and its output
/// collected. Window helpers find its window and click on it at design-pixel positions through xdotool.
/// </summary>
public sealed class GameProcess : IDisposable
{
    readonly StringBuilder output = new();
    readonly StringBuilder errors = new();
    readonly string home;

    // The display of its own, when it was given one; stopped with it.
    VirtualDisplay? ownDisplay;

    GameProcess(Process process, string home)
    {
        Process = process;
        this.home = home;
    }

    public Process Process { get; }

    /// <summary>What the game printed to standard output so far (its log lines).</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    public string Errors { get { lock (errors) return errors.ToString(); } }

    public int ExitCode => Process.ExitCode;

    /// <summary>The folder the game keeps its preferences and logs under, removed when this is disposed.</summary>
    public string Home => home;

    /// <summary>The built game to start: the copy next to this test assembly.</summary>
    public static string DesktopAssembly
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Tarnhollow.Desktop.dll");
            Assert.True(File.Exists(path), $"The game is not built next to the tests: {path} is missing");
            return path;
        }
    }

    /// <summary>
    /// Starts <c>dotnet Tarnhollow.Desktop.dll ARGS</c>; <paramref name="environment"/> adds to (or, with null values,
    /// removes from) the test's own. With <paramref name="ownDisplay"/> its window goes on a virtual display of its
    /// own, so it may run beside other window tests (nothing can point at it there).
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool ownDisplay = false)
    {
        var display = ownDisplay ? VirtualDisplay.Start() : null;
        var home = Directory.CreateTempSubdirectory("tarnhollow-test-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DesktopAssembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        // A display that can't be opened must fail the run, not fall back to drawing off screen.
        info.Environment["SDL_VIDEODRIVER"] = "x11";
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == null) info.Environment["ALSOFT_DRIVERS"] = "null";
        // The hero catalogue comes from no server, whatever runs on this machine: the packaged list is used.
        info.Environment[SO_HeroCatalogueSettings.BaseVariable] = "http://127.0.0.1:1/spreadsheets/d/";
        if (environment != null)
            foreach (var (key, value) in environment)
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
        if (display != null) info.Environment["DISPLAY"] = display.Name;

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var game = new GameProcess(process, home) { ownDisplay = display };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game.output) game.output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.errors) game.errors.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs the game to its end; fails the test when it takes longer than <paramref name="timeout"/>.</summary>
    public static GameProcess Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null, bool ownDisplay = false)
    {
        var game = Start(args, environment, ownDisplay);
        game.WaitForExit(timeout);
        return game;
    }

    public void WaitForExit(TimeSpan timeout)
    {
        if (!Process.WaitForExit(timeout))
        {
            Kill();
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds:0} s.\nOutput:\n{Output}\nErrors:\n{Errors}");
        }
        // Drains what is left of the output streams.
        Process.WaitForExit();
    }

    /// <summary>Waits until the game's output contains <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (Process.HasExited && !Output.Contains(text, StringComparison.Ordinal))
            {
                Process.WaitForExit();
                if (Output.Contains(text, StringComparison.Ordinal)) return;
                Assert.Fail($"The game exited ({Process.ExitCode}) without printing '{text}'.\nOutput:\n{Output}\nErrors:\n{Errors}");
            }
            if (watch.Elapsed > timeout) Assert.Fail($"The game did not print '{text}' within {timeout.TotalSeconds:0} s.\nOutput:\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The game's window, once it is shown (found by title among the process's windows).</summary>
    public long FindWindow(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var (code, text) = XdoTool("search", "--onlyvisible", "--pid", Process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Tarnhollow$");
            if (code == 0 && text.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var first, ..]) return long.Parse(first, CultureInfo.InvariantCulture);
            if (Process.HasExited) Assert.Fail($"The game exited ({Process.ExitCode}) before showing its window.\nOutput:\n{Output}\nErrors:\n{Errors}");
            if (watch.Elapsed > timeout) Assert.Fail($"No window titled Tarnhollow within {timeout.TotalSeconds:0} s.");
            Thread.Sleep(100);
        }
    }

    /// <summary>Where the window is on the screen and its client size, in pixels.</summary>
    public static (int x, int y, int width, int height) WindowGeometry(long window)
    {
        var (code, text) = XdoTool("getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"xdotool getwindowgeometry failed: {text}");
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Where a design-pixel position falls inside the window, as the game's letterbox places it.</summary>
    public static Vector2 WindowPoint(long window, Vector2 design)
    {
        var (_, _, width, height) = WindowGeometry(window);
        return new Letterbox(width, height).ToWindow(design);
    }

    /// <summary>Clicks at a design-pixel position, holding the button long enough for the game to see a frame of it.</summary>
    public static void ClickDesign(long window, Vector2 design)
    {
        var at = WindowPoint(window, design);
        var (code, text) = XdoTool("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Assert.True(code == 0, $"xdotool could not click: {text}");
    }

    /// <summary>
    /// Drags between two design-pixel positions: moves there, presses, moves in small steps, releases. The steps are
    /// relative moves, as a mouse makes, or with <paramref name="absolute"/> moves to places in the window, as a tablet,
    /// a touch screen or a remote display makes.
    /// </summary>
    public static void DragDesign(long window, Vector2 from, Vector2 to, int steps = 8, bool absolute = false)
    {
        var a = WindowPoint(window, from);
        var b = WindowPoint(window, to);
        var id = window.ToString(CultureInfo.InvariantCulture);
        // The pointer rests on the start a moment before the press, and on the end after the release: a move and a
        // press inside one frame of the game, or a release and the next press, would be read as one.
        var args = new List<string> { "mousemove", "--window", id, Px(a.X), Px(a.Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(absolute
                ? ["mousemove", "--window", id, Px(a.X + (b.X - a.X) * i / steps), Px(a.Y + (b.Y - a.Y) * i / steps)]
                : ["mousemove_relative", "--", Px((b.X - a.X) / steps), Px((b.Y - a.Y) / steps)]);
            args.AddRange(["sleep", "0.05"]);
        }
        args.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.2"]);
        var (code, text) = XdoTool([.. args]);
        Assert.True(code == 0, $"xdotool could not drag: {text}");
    }

    /// <summary>Types into a field at a design-pixel position, as a player would.</summary>
    public static void TypeDesign(long window, Vector2 field, string text)
    {
        ClickDesign(window, field);
        var (code, output) = XdoTool("type", "--delay", "30", text);
        Assert.True(code == 0, $"xdotool could not type: {output}");
        // The window reads typed text and clicks once a frame: on a slow frame a click right after the last key
        // would be read first, and that key would go to the next field.
        Thread.Sleep(300);
    }

    /// <summary>Clicks at a design-pixel position until the game prints <paramref name="printed"/> (a press may come while a panel still covers it).</summary>
    public void ClickUntil(long window, Vector2 at, string printed, TimeSpan timeout)
    {
        for (var attempt = 0; attempt < 20 && !Output.Contains(printed, StringComparison.Ordinal); attempt++)
        {
            ClickDesign(window, at);
            Thread.Sleep(250);
        }
        WaitForOutput(printed, timeout);
    }

    /// <summary>On the login screen: registers a new player, then logs in as that player.</summary>
    public void Register(long window, string name, string password, TimeSpan timeout)
    {
        TypeDesign(window, LoginScene.UsernameField, name);
        TypeDesign(window, LoginScene.PasswordField, password);
        ClickUntil(window, LoginScene.SwitchToRegisterButton, "Login screen: the registration panel", timeout);
        ClickUntil(window, LoginScene.RegisterButton, "Backend request queued: Register.php", timeout);
        WaitForOutput("Login screen: Registration Successful!", timeout);
        // The loading panel of the registration may still cover the screen for a moment.
        ClickUntil(window, LoginScene.LoginButton, "Backend request queued: Login.php", timeout);
        WaitForOutput("Signed in as " + name, timeout);
    }

    static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool; returns its exit code and what it printed.</summary>
    public static (int code, string output) XdoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr);
    }

    void Kill()
    {
        try { if (!Process.HasExited) Process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { /* it has just exited */ }
    }

    public void Dispose()
    {
        Kill();
        Process.Dispose();
        ownDisplay?.Dispose();
        try { Directory.Delete(home, recursive: true); }
        catch (IOException) { /* a log file still open; the temp folder is cleaned some other time */ }
    }
}
