using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Desktop.Online;
using Tarnhollow.Desktop.Tests.Online;
using Tarnhollow.Engine;
using static Tarnhollow.Desktop.Tests.Window.Pixels;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// Two game windows, each on a virtual display of its own: the first hosts the game's own server (on a free port),
/// the second finds it and uses it, and the two autoplayers play each other, both sped up alike, pictured at every
/// stage.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class TwoWindowOnlineTests
{
    // A quick-play match takes some three to five minutes of game time, at ten times real time here; starting,
    // searching and the splash add seconds.
    static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(4);
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);
    static readonly TimeSpan DraftLimit = TimeSpan.FromMinutes(2);
    const string Speed = "10";

    // Kept next to the test assembly after the run, so a failure can be looked at; emptied before each run.
    static readonly string ShotsRoot = Path.Combine(AppContext.BaseDirectory, "two-window-shots");

    // During a match the camera rests 1.8 units below the origin and shows 7.5 units above and below its centre.
    const float PixelsPerUnit = DesignResolution.Height / 2f / 7.5f;
    const float TilePitch = PixelsPerUnit * (1f + C_Grid.TILE_OFFSET);
    static readonly Vector2 BoardCentre = new(DesignResolution.Width / 2f,
        DesignResolution.Height / 2f - (BattleScreenScene.BoardCentre.Y - PVPManager.BoardViewRest.Y) * PixelsPerUnit);

    static readonly ColorType[] GemColours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];

    readonly int port = FreePort();

    // The lone-search bots stay away, so the two windows meet each other.
    Dictionary<string, string?> Environment => new()
    {
        [EmbeddedServer.PortVariable] = port.ToString(CultureInfo.InvariantCulture),
        ["Server__LoneSearchBots"] = "false",
    };

    static string Shots(string test, string who) => Path.Combine(ShotsRoot, test, who);

    [SkippableFact]
    public async Task Two_windows_play_quick_play_through_the_first_ones_server_to_one_win_and_one_loss()
    {
        Display.Require();
        const string test = "quickplay";
        if (Directory.Exists(Path.Combine(ShotsRoot, test))) Directory.Delete(Path.Combine(ShotsRoot, test), recursive: true);
        using var first = GameProcess.Start(["--autoplay", "--quickplay", "--seed", "1", "--shots", Shots(test, "first"), "--speed", Speed], Environment, ownDisplay: true);
        // The second starts once the first is searching, so the two cannot each make a room.
        await UntilSearching(first);
        using var second = GameProcess.Start(["--autoplay", "--quickplay", "--seed", "2", "--shots", Shots(test, "second"), "--speed", Speed], Environment, ownDisplay: true);
        first.WaitForExit(MatchLimit);
        second.WaitForExit(MatchLimit);

        var logs = Logs(first, second);
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, $"exits {first.ExitCode} and {second.ExitCode}\n{logs}");
        Assert.Contains($"Hosting the room service at ws://127.0.0.1:{port}/rt", first.Output);
        Assert.Contains($"Using the Tarnhollow server already at http://127.0.0.1:{port}/", second.Output);
        Assert.DoesNotContain("[ERR]", first.Output + second.Output);

        // One won and one lost, each naming the other.
        var (firstResult, firstOpponent) = Summary(first, logs);
        var (secondResult, secondOpponent) = Summary(second, logs);
        Assert.Equal([PVPManager.YouLost, PVPManager.YouWon], new[] { firstResult, secondResult }.Order(StringComparer.Ordinal));
        Assert.NotEqual(firstOpponent, secondOpponent);

        string[] stages = ["menu", "roster", "splash", "coin-toss", "turn", "opponent-turn", "end"];
        var shots = new Dictionary<string, Dictionary<string, PngImage>>();
        foreach (var who in new[] { "first", "second" })
        {
            var folder = Shots(test, who);
            var missing = stages.Where(stage => !File.Exists(Path.Combine(folder, $"1-{stage}.png"))).ToList();
            Assert.True(missing.Count == 0, $"the {who} window pictured no {string.Join(", ", missing)}\n{logs}");
            shots[who] = stages.ToDictionary(stage => stage, stage => PngImage.Load(Path.Combine(folder, $"1-{stage}.png")));
        }

        foreach (var who in shots.Keys)
        {
            AssertMenuConnected(shots[who]["menu"], who);
            AssertSplashNamesOpponent(shots[who]["splash"], who);
            AssertEndPanel(shots[who]["end"], who);
        }
        AssertNamesDiffer(shots["first"]["splash"], shots["second"]["splash"]);
        // Each window's first swap, seen from its own side and from the opponent's.
        AssertSameBoard(shots["first"]["turn"], shots["second"]["opponent-turn"], "the first window's swap");
        AssertSameBoard(shots["second"]["turn"], shots["first"]["opponent-turn"], "the second window's swap");
        AssertResultsDiffer(shots["first"]["end"], shots["second"]["end"]);
    }

    [SkippableFact]
    public async Task Two_windows_pressing_deathmatch_meet_on_the_draft_screen_and_start_the_match_with_its_turn_shown()
    {
        Display.Require();
        const string test = "draft";
        if (Directory.Exists(Path.Combine(ShotsRoot, test))) Directory.Delete(Path.Combine(ShotsRoot, test), recursive: true);
        using var first = GameProcess.Start(["--autoplay", "--deathmatch", "--seed", "3", "--shots", Shots(test, "first"), "--speed", Speed], Environment, ownDisplay: true);
        await UntilSearching(first);
        using var second = GameProcess.Start(["--autoplay", "--deathmatch", "--seed", "4", "--shots", Shots(test, "second"), "--speed", Speed], Environment, ownDisplay: true);

        var firstDraft = AwaitPicture(Path.Combine(Shots(test, "first"), "1-draft.png"), first, second);
        var secondDraft = AwaitPicture(Path.Combine(Shots(test, "second"), "1-draft.png"), first, second);
        AssertDraftScreen(firstDraft, "first");
        AssertDraftScreen(secondDraft, "second");
        // The draft's splash, in the menu, named each the other before the draft screen came.
        var splashes = new[] { "first", "second" }.Select(who => PngImage.Load(Path.Combine(Shots(test, who), "1-splash.png"))).ToArray();
        AssertSplashNamesOpponent(splashes[0], "first");
        AssertSplashNamesOpponent(splashes[1], "second");
        AssertNamesDiffer(splashes[0], splashes[1]);

        // The first turn after the draft: the mover's window pictures its first swap, the other window the same swap
        // from across the board; each shows the mover's timer and pips where quick play has them.
        var (mover, watcher) = AwaitFirstSwap(Shots(test, "first"), Shots(test, "second"), first, second);
        var moverTurn = AwaitPicture(Path.Combine(mover, "1-turn.png"), first, second);
        var watcherTurn = AwaitPicture(Path.Combine(watcher, "1-opponent-turn.png"), first, second);
        AssertTurnShown(moverTurn, TurnTemplates.OwnHudY, Palette.Gold, new Vector2(DesignResolution.Width / 2f - 15f, TurnTemplates.OwnHudY),
            Palette.Confirm, $"the mover ({Path.GetFileName(mover)})");
        AssertTurnShown(watcherTurn, TurnTemplates.OpponentHudY, Palette.Decline, new Vector2(DesignResolution.Width / 2f, TurnTemplates.OpponentHudY + 44f),
            Palette.Decline, $"the other window ({Path.GetFileName(watcher)})");
    }

    // The folders of the window whose own first swap came, and of the other.
    static (string mover, string watcher) AwaitFirstSwap(string first, string second, GameProcess a, GameProcess b)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (File.Exists(Path.Combine(first, "1-turn.png"))) return (first, second);
            if (File.Exists(Path.Combine(second, "1-turn.png"))) return (second, first);
            Assert.True(watch.Elapsed < DraftLimit, $"no first swap within {DraftLimit.TotalMinutes:0} minutes of the draft\n{Logs(a, b)}");
            Assert.False(a.Process.HasExited || b.Process.HasExited, $"a window exited before the first swap\n{Logs(a, b)}");
            Thread.Sleep(200);
        }
    }

    // The mover's last lit pip (its first swap spent one of the two) and its timer bar's left end in the bar's colour,
    // at the positions of a quick-play match; the own ones sit at the foot of the screen, the opponent's at the top.
    static void AssertTurnShown(PngImage png, float hudY, Colour pip, Vector2 timer, Colour bar, string who)
    {
        var lastPip = new Vector2(26f + 2 * (TurnTemplates.PipSize + 10f), hudY);
        Assert.True(CountNear(png, (int)lastPip.X - 6, (int)hudY - 6, (int)lastPip.X + 6, (int)hudY + 6, pip, 60) > 60,
            $"{who}: no lit pip at {lastPip}: {At(png, lastPip)}");
        var barStart = timer - new Vector2(TurnTemplates.BarWidth / 2f - 12f, 0f);
        Assert.True(CountNear(png, (int)barStart.X - 6, (int)barStart.Y - 4, (int)barStart.X + 6, (int)barStart.Y + 4, bar, 60) > 60,
            $"{who}: no timer bar at {barStart}: {At(png, barStart)}");
    }

    async Task UntilSearching(GameProcess game)
    {
        var listed = HeadlessOnlineMatchTests.UntilRoomListed(new Uri($"ws://127.0.0.1:{port}/rt"));
        var done = await Task.WhenAny(listed, game.Process.WaitForExitAsync(), Task.Delay(StartLimit));
        Assert.True(done == listed, $"the first window made no room within {StartLimit.TotalSeconds:0} s\n{game.Output}\n{game.Errors}");
        await listed;
    }

    // The picture once it is written whole.
    static PngImage AwaitPicture(string path, GameProcess first, GameProcess second)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Assert.True(watch.Elapsed < DraftLimit, $"no {path} within {DraftLimit.TotalMinutes:0} minutes\n{Logs(first, second)}");
            Assert.False(first.Process.HasExited || second.Process.HasExited, $"a window exited before {path}\n{Logs(first, second)}");
            if (File.Exists(path))
            {
                try { return PngImage.Load(path); }
                catch (Exception e) when (e is IOException or InvalidOperationException or Xunit.Sdk.XunitException) { /* still being written */ }
            }
            Thread.Sleep(200);
        }
    }

    static (string result, string opponent) Summary(GameProcess game, string logs)
    {
        var line = Regex.Match(game.Output,
            $@"{Regex.Escape(AutoPlayer.SummaryPrefix)}({Regex.Escape(PVPManager.YouWon)}|{Regex.Escape(PVPManager.YouLost)}) .*damage dealt: you \d+, (Player \d{{4}}) \d+");
        Assert.True(line.Success, $"no match summary\n{logs}");
        return (line.Groups[1].Value, line.Groups[2].Value);
    }

    // Connected: the online modes in their own colour (not the dimmed closed face) and the status line's one short word.
    static void AssertMenuConnected(PngImage png, string who)
    {
        foreach (var button in new[] { MainMenuScene.QuickPlayButton, MainMenuScene.StandardButton, MainMenuScene.CreatePrivateButton, MainMenuScene.JoinPrivateButton })
        {
            var face = At(png, button + new Vector2(-100f, -30f));
            Assert.True(Distance(Palette.Neutral, face) < 25, $"{who}: the mode button at {button} is not open: {face}");
        }
        // "Online" sits in the middle of the line; the longer lines ("Connecting to the room service...") reach far out.
        Assert.True(CountBright(png, 320, 1015, 400, 1045, 130) > 40, $"{who}: no status line");
        var outside = CountBright(png, 100, 1015, 300, 1045, 130) + CountBright(png, 420, 1015, 620, 1045, 130);
        Assert.True(outside == 0, $"{who}: the status line is longer than \"Online\" ({outside} lit pixels beside it)");
    }

    // "Match found!" in gold, and under it the opponent's line in parchment.
    static void AssertSplashNamesOpponent(PngImage png, string who)
    {
        Assert.True(CountNear(png, 180, 535, 540, 585, Palette.Gold, 50) > 400, $"{who}: no \"Match found!\" on the splash");
        Assert.True(CountNear(png, 180, 635, 540, 670, Palette.Parchment, 50) > 400, $"{who}: no opponent named on the splash");
    }

    // Each splash names the other player: the names' digits differ.
    static void AssertNamesDiffer(PngImage first, PngImage second)
    {
        var differ = 0;
        for (var y = 635; y < 670; y++)
            for (var x = 400; x < 560; x++)
                if (Near(first[x, y], Palette.Parchment, 50) != Near(second[x, y], Palette.Parchment, 50)) differ++;
        Assert.True(differ > 60, $"both splashes name the same opponent ({differ} pixels of the names differ)");
    }

    // The cells agree one by one (a gem by its hue, as the opponent's side sees its board dimmed), allowing the
    // swapped and settling cells. A cell either side cannot read (covered by a skill's smoke or a passing banner, or
    // empty while the board refills) is no evidence either way, but at least half the board must be read alike on
    // both; two unrelated boards agree on about one cell in five.
    static void AssertSameBoard(PngImage own, PngImage opponent, string what)
    {
        var read = 0;
        var agree = 0;
        var cells = new List<string>();
        for (var row = 0; row < 6; row++)
            for (var column = 0; column < 7; column++)
            {
                var cell = BoardCentre + new Vector2((column - 3f) * TilePitch, (row - 2.5f) * TilePitch);
                var (a, b) = (GemAt(own, cell), GemAt(opponent, cell));
                if (a != null && b != null) read++;
                if (a != null && a == b) agree++;
                cells.Add($"{a?.ToString()[0] ?? '?'}{b?.ToString()[0] ?? '?'}");
            }
        Assert.True(agree >= 21 && agree >= read - 8, $"{what}: {agree} of the {read} cells both sides show are the same: {string.Join(' ', cells)}");
    }

    // The slate result panel with the green return button.
    static void AssertEndPanel(PngImage png, string who)
    {
        foreach (var point in new Vector2[] { new(100, 500), new(620, 500), new(100, 800), new(620, 800) })
            Assert.True(Distance(Palette.Slate, At(png, point)) < 20, $"{who}: no result panel at {point}: {At(png, point)}");
        foreach (var side in new[] { -120f, 120f })
            Assert.True(Distance(Palette.Confirm, At(png, EndScreenTemplates.ReturnCentre + new Vector2(side, 0f))) < 30, $"{who}: no return button");
        Assert.True(CountBright(png, 150, 380, 570, 460, 230) > 800, $"{who}: no result on the panel");
    }

    // "You won!" and "You lost!" are different words: the two result lines differ in many of their lit pixels.
    static void AssertResultsDiffer(PngImage first, PngImage second)
    {
        var differ = 0;
        for (var y = 380; y < 460; y++)
            for (var x = 150; x < 570; x++)
                if (Bright(first[x, y], 230) != Bright(second[x, y], 230)) differ++;
        Assert.True(differ > 800, $"the two end screens show the same result ({differ} pixels of the result line differ)");
    }

    // The draft screen: the instruction to pick, and the hero cards framed in their colours.
    static void AssertDraftScreen(PngImage png, string who)
    {
        Assert.True((png.Width, png.Height) == (DesignResolution.Width, DesignResolution.Height), $"{who}: {png.Width}x{png.Height}");
        Assert.True(CountNear(png, 200, 160, 520, 195, Palette.Parchment, 50) > 150, $"{who}: no instruction on the draft screen");
        for (var card = 0; card < RosterTemplates.CardsPerRow; card++)
        {
            var frame = RosterTemplates.CardCentre(card) - new Vector2(RosterTemplates.CardSize / 2f - 3f, 0f);
            Assert.True(Saturation(At(png, frame)) > 150, $"{who}: hero card {card} is not shown on the draft screen: {At(png, frame)}");
        }
    }

    // The gem whose hue most of a small square around the cell's centre has, when it is one.
    static ColorType? GemAt(PngImage png, Vector2 cell)
    {
        Span<int> votes = stackalloc int[GemColours.Length];
        var looked = 0;
        for (var y = -8; y <= 8; y += 2)
            for (var x = -8; x <= 8; x += 2)
            {
                looked++;
                var pixel = At(png, cell + new Vector2(x, y));
                if (Saturation(pixel) < 40) continue;
                var hue = Hue(pixel);
                var nearest = 0;
                for (var i = 1; i < GemColours.Length; i++)
                    if (HueGap(hue, Hue(GemArt.Hue(GemColours[i]))) < HueGap(hue, Hue(GemArt.Hue(GemColours[nearest])))) nearest = i;
                if (HueGap(hue, Hue(GemArt.Hue(GemColours[nearest]))) < 25) votes[nearest]++;
            }
        for (var i = 0; i < GemColours.Length; i++)
            if (votes[i] * 2 > looked) return GemColours[i];
        return null;
    }

    static double Hue(Colour c) => Hue(((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255)));

    static double Hue((byte r, byte g, byte b) p)
    {
        double r = p.r, g = p.g, b = p.b;
        var max = Math.Max(r, Math.Max(g, b));
        var delta = max - Math.Min(r, Math.Min(g, b));
        if (delta == 0) return 0;
        var h = max == r ? (g - b) / delta % 6 : max == g ? (b - r) / delta + 2 : (r - g) / delta + 4;
        return (h * 60 + 360) % 360;
    }

    static double HueGap(double a, double b) => Math.Min(Math.Abs(a - b), 360 - Math.Abs(a - b));

    static int CountBright(PngImage png, int left, int top, int right, int bottom, int threshold)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
                if (Bright(png[x, y], threshold)) n++;
        return n;
    }

    static bool Bright((byte r, byte g, byte b) p, int threshold) => p.r > threshold && p.g > threshold && p.b > threshold;

    static int CountNear(PngImage png, int left, int top, int right, int bottom, Colour colour, double within)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
                if (Near(png[x, y], colour, within)) n++;
        return n;
    }

    static bool Near((byte r, byte g, byte b) p, Colour c, double within) => Distance(c, p) < within;

    static string Logs(GameProcess first, GameProcess second) =>
        $"first window:\n{first.Output}\n{first.Errors}\nsecond window:\n{second.Output}\n{second.Errors}";
}
