using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Match;

namespace Tarnhollow.Desktop;

/// <summary>What the command line asked for; null where an option was not given.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public double? Seconds { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public bool Practice { get; init; }
    public bool Autoplay { get; init; }
    public int? Matches { get; init; }
    public string? Shots { get; init; }
    public PracticeDifficulty? Difficulty { get; init; }
    public int? Balance { get; init; }
    public string? Out { get; init; }
    public double? Linger { get; init; }

    /// <summary>
    /// World steps of 1/60 s per drawn frame in a window, or the multiple of the wall clock's pace an online headless
    /// run keeps; null for real frame times.
    /// </summary>
    public int? Speed { get; init; }

    /// <summary>An online mode to go straight into, as the menu's button would, once connected.</summary>
    public MenuLaunch? Launch { get; init; }

    /// <summary>A stored match's log to play again.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: the side watched, 1 or 2.</summary>
    public int? Side { get; init; }

    /// <summary>The server to play online on; the embedded one when not given.</summary>
    public Uri? Server { get; init; }

    /// <summary>How long a headless run lasts when neither a length in frames nor in seconds is given.</summary>
    public const double DefaultHeadlessSeconds = 10;

    /// <summary>The game time a headless autoplay run allows each match before it gives up.</summary>
    public const double AutoplayMinutesPerMatch = 60;

    /// <summary>How long a windowed run that takes a screenshot lasts when no length is given.</summary>
    public const double DefaultScreenshotSeconds = 2;

    /// <summary>The fastest <see cref="Speed"/>: online, both sides' frames to the server stay well under its limit.</summary>
    public const int MaxSpeed = 10;
}
