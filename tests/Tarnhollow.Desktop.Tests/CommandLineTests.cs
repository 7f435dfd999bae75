namespace Tarnhollow.Desktop.Tests;

public class CommandLineTests
{
    static LaunchOptions Parse(string line)
    {
        Assert.True(CommandLine.TryParse(Split(line), out var options, out var error), error);
        return options;
    }

    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void No_arguments_open_the_first_scene_in_a_window_until_it_closes() =>
        Assert.Equal(new LaunchOptions(), Parse(""));

    [Theory]
    [InlineData("--headless", true, null, null, null, null, null)]
    [InlineData("--scene demo --seed -7", false, "demo", null, null, null, -7)]
    [InlineData("--seconds 2.5 --screenshot out/shot.png", false, null, 2.5, null, "out/shot.png", null)]
    [InlineData("--frames=30 --headless --scene=battle", true, "battle", null, 30, null, null)]
    public void Options_and_values_are_read(string line, bool headless, string? scene, double? seconds, int? frames, string? screenshot, int? seed) =>
        Assert.Equal(new LaunchOptions { Headless = headless, Scene = scene, Seconds = seconds, Frames = frames, Screenshot = screenshot, Seed = seed },
            Parse(line));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for(string line) => Assert.True(Parse(line).Help);

    [Theory]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("demo", "unexpected argument 'demo'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of frames above 0, not '0'")]
    [InlineData("--frames 2.5", "--frames needs a whole number of frames above 0, not '2.5'")]
    [InlineData("--frames -3", "--frames needs a whole number of frames above 0, not '-3'")]
    [InlineData("--seconds 0", "--seconds needs a number of seconds above 0, not '0'")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds above 0, not 'NaN'")]
    [InlineData("--seed many", "--seed needs a whole number, not 'many'")]
    [InlineData("--seconds 1 --frames 60", "--seconds and --frames can't be used together")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; it can't be used with --headless")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    public void Bad_command_lines_are_refused_with_the_reason(string line, string reason)
    {
        Assert.False(CommandLine.TryParse(Split(line), out _, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (var option in new[] { "--headless", "--scene NAME", "--seconds S", "--frames N", "--screenshot PATH", "--seed N", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
