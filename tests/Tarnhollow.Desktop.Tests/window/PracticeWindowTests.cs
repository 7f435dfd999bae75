using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using static Tarnhollow.Desktop.Tests.Window.Pixels;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// A whole practice match played by the autoplayer in a real window, sped up, pictured at each of its stages, on a
/// display of its own.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class PracticeWindowTests(ITestOutputHelper output)
{
    // A match takes some two and a half to five minutes of game time, at ten times real time here; starting and
    // going back to the menu add seconds.
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);
    const string Speed = "10";

    // During a match the camera rests 1.8 units below the origin and shows 7.5 units above and below its centre.
    static readonly float CameraY = PVPManager.BoardViewRest.Y;
    const float PixelsPerUnit = DesignResolution.Height / 2f / 7.5f;
    const float TilePitch = PixelsPerUnit * (1f + C_Grid.TILE_OFFSET);

    // Both darkening backdrops are black at half opacity: nothing under them is brighter than half white.
    const int VeiledBrightest = 140;

    static readonly ColorType[] GemColours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];

    // Kept next to the test assembly after the run, so a failure can be looked at; emptied before each run.
    static readonly string ShotsFolder = Path.Combine(AppContext.BaseDirectory, "practice-shots");

    [SkippableFact]
    public void An_autoplayed_practice_match_prints_its_summary_and_pictures_every_stage()
    {
        Display.Require();
        if (Directory.Exists(ShotsFolder)) Directory.Delete(ShotsFolder, recursive: true);

        // A few seconds' linger on the end screen show that nothing moves behind it.
        using var game = GameProcess.Run(["--practice", "--autoplay", "--seed", "4", "--linger", "5", "--shots", ShotsFolder, "--speed", Speed], Timeout,
            ownDisplay: true);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        Assert.DoesNotContain("[ERR]", game.Output);
        var summary = AssertSummary(game.Output);
        // Sped up, the window steps whole frames of 1/60 s as a headless run does: the same seed plays the same match.
        using (var headless = GameProcess.Run(["--practice", "--autoplay", "--headless", "--seed", "4"], Timeout))
            Assert.Equal(summary, headless.Output.Trim());
        // The team the autoplayer filled in is saved in the run's own preferences, not the user's.
        var preferences = Path.Combine(game.Home, "config", "Tarnhollow", "preferences.json");
        Assert.True(File.Exists(preferences), $"{preferences} was not written");
        Assert.Contains($"\"Commander ID {PVPManager.TeamSize}\"", File.ReadAllText(preferences));

        var names = Directory.GetFiles(ShotsFolder).Select(Path.GetFileName).Where(n => !n!.StartsWith("1-" + AutoPlayer.SettledStage))
            .Order(StringComparer.Ordinal).ToArray();
        string[] stages = [.. AutoPlayer.Stages, AutoPlayer.LingeredStage];
        Assert.Equal(stages.Select(stage => $"1-{stage}.png").Order(StringComparer.Ordinal), names);
        var shots = stages.ToDictionary(stage => stage, stage => PngImage.Load(Path.Combine(ShotsFolder, $"1-{stage}.png")));
        foreach (var (stage, png) in shots)
            Assert.True((png.Width, png.Height) == (DesignResolution.Width, DesignResolution.Height), $"{stage} is {png.Width}x{png.Height}");

        AssertRoster(shots["roster"]);
        AssertCoinToss(shots["coin-toss"]);
        AssertTurn(shots["turn"]);
        AssertSkillPhase(shots["skill"]);
        AssertEnd(shots["end"]);
        AssertNothingMovedBehind(shots["end"], shots[AutoPlayer.LingeredStage]);
        AssertEverySettledBoardShowsItsTiles(ShotsFolder, output);
    }

    // Each time the board settled, the game pictured it and wrote its model beside: every tile the model holds is
    // drawn in its cell, in its colour, but where a damage number rising from the own team hides it (the game lists
    // them; a cell mostly under one is not judged). The figures say how many were shown and how many hidden.
    internal static void AssertEverySettledBoardShowsItsTiles(string folder, ITestOutputHelper output)
    {
        var settles = Directory.GetFiles(folder, $"1-{AutoPlayer.SettledStage}*.txt")
            .Select(path => (path, number: int.Parse(Path.GetFileNameWithoutExtension(path)[$"1-{AutoPlayer.SettledStage}".Length..], CultureInfo.InvariantCulture)))
            .OrderBy(s => s.number).ToArray();
        // Both sides move several times a match, and each move settles.
        Assert.True(settles.Length >= 4, $"the board settled only {settles.Length} times with a picture");
        var shown = new List<int>();
        var hidden = 0;
        var missing = new List<string>();
        foreach (var (path, number) in settles)
        {
            var png = PngImage.Load(Path.ChangeExtension(path, ".png"));
            var lines = File.ReadAllLines(path);
            var veil = float.Parse(lines[0][SettledBoard.VeilPrefix.Length..], CultureInfo.InvariantCulture);
            var cells = Fields(lines, SettledBoard.CellPrefix);
            var covers = Fields(lines, SettledBoard.CoverPrefix)
                .Select(f => f.Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray())
                .Select(v => new BoardCells.Cover(v[0], v[1], v[2], v[3])).ToArray();
            Assert.Equal(42, cells.Length);
            var drawn = 0;
            foreach (var cell in cells)
            {
                var tile = cell[2][0];
                var centre = new Vector2(float.Parse(cell[3], CultureInfo.InvariantCulture), float.Parse(cell[4], CultureInfo.InvariantCulture));
                if (BoardCells.Hidden(centre, covers)) hidden++;
                else if (BoardCells.Shows(png, centre, tile, veil, covers)) drawn++;
                else missing.Add($"settle {number} cell ({cell[0]}, {cell[1]}): '{tile}' in the model, '{BoardCells.Read(png, centre, veil, covers)}' drawn");
            }
            shown.Add(drawn);
        }
        output.WriteLine($"Tiles shown on the board at each of {shown.Count} settles: min {shown.Min()}, mean {shown.Average():F1} of 42 ({string.Join(" ", shown)}); {hidden} hidden by damage numbers");
        Assert.True(missing.Count == 0, $"{missing.Count} cells do not show their tile:\n{string.Join("\n", missing.Take(40))}");
        // Numbers pass over a few cells now and then; most of every board is there to be read.
        Assert.True(hidden * 10 <= shown.Count * 42, $"{hidden} of {shown.Count * 42} cells hidden by damage numbers");
    }

    // The fields of the description's lines that start with the prefix.
    static string[][] Fields(string[] lines, string prefix) =>
        [.. lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..].Split(' '))];

    // The summary line, once it has been checked.
    static string AssertSummary(string output)
    {
        var line = Regex.Match(output,
            $@"^({Regex.Escape(PVPManager.YouWon)}|{Regex.Escape(PVPManager.YouLost)}) (\d+) turns, match time (\d+):(\d\d), damage dealt: you (\d+), .+ (\d+)$",
            RegexOptions.Multiline);
        Assert.True(line.Success, $"no match summary among what the game printed:\n{output}");
        int Number(int group) => int.Parse(line.Groups[group].Value, CultureInfo.InvariantCulture);
        Assert.True(Number(2) >= 2, $"a match of {Number(2)} turns: {line.Value}");
        Assert.True(Number(3) * 60 + Number(4) >= 30, $"a match shorter than half a minute: {line.Value}");
        // The winner wiped out the other team, so it dealt damage.
        var winnerDamage = line.Groups[1].Value == PVPManager.YouWon ? Number(5) : Number(6);
        Assert.True(winnerDamage > 0, $"the winner dealt no damage: {line.Value}");
        return line.Value;
    }

    // The filled roster: every slot framed in its hero's colour, the card list, the green MATCHMAKING button.
    static void AssertRoster(PngImage png)
    {
        for (var slot = 0; slot < PVPManager.TeamSize; slot++)
        {
            var frame = RosterTemplates.SlotCentre(slot) - new Vector2(RosterTemplates.SlotSize / 2f - 3f, 0f);
            Assert.True(Saturation(At(png, frame)) > 150, $"roster slot {slot} is not framed in a hero's colour: {At(png, frame)}");
        }
        for (var card = 0; card < RosterTemplates.CardsPerRow; card++)
        {
            var frame = RosterTemplates.CardCentre(card) - new Vector2(RosterTemplates.CardSize / 2f - 3f, 0f);
            Assert.True(Saturation(At(png, frame)) > 150, $"hero card {card} is not shown: {At(png, frame)}");
        }
        foreach (var side in new[] { -150f, 150f })
        {
            var button = RosterTemplates.MatchmakingCentre + new Vector2(side, 0f);
            Assert.True(Distance(Palette.Confirm, At(png, button)) < 30, $"the matchmaking button is not shown ready: {At(png, button)}");
        }
    }

    // The coin over the darkened board, with the line saying who starts under it.
    static void AssertCoinToss(PngImage png)
    {
        var coin = new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f - 80f);
        var golden = 0;
        var looked = 0;
        for (var y = -100; y <= 100; y += 4)
            for (var x = -100; x <= 100; x += 4)
            {
                looked++;
                if (Golden(At(png, coin + new Vector2(x, y)))) golden++;
            }
        Assert.True(golden > looked / 2, $"only {golden} of {looked} pixels around the coin's place are gold");

        var text = DesignResolution.Height / 2f + 160f;
        Assert.True(Brightest(png, 60, (int)text - 30, DesignResolution.Width - 60, (int)text + 30) > 200, "no line saying who starts");
        // Below the line: the board's last row, the own team and its strip, all under the backdrop.
        var below = Brightest(png, 0, (int)text + 60, DesignResolution.Width, DesignResolution.Height);
        Assert.True(below <= VeiledBrightest, $"the board is not darkened: a pixel below the coin is {below} bright");
    }

    // The board between the teams in full light: a gem of some colour at nearly every cell, of several colours.
    static void AssertTurn(PngImage png)
    {
        var centre = new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f - (BattleScreenScene.BoardCentre.Y - CameraY) * PixelsPerUnit);
        var colours = new HashSet<ColorType>();
        var gems = 0;
        for (var row = 0; row < 6; row++)
            for (var column = 0; column < 7; column++)
            {
                var cell = centre + new Vector2((column - 3f) * TilePitch, (row - 2.5f) * TilePitch);
                if (GemAt(png, cell) is not { } colour) continue;
                gems++;
                colours.Add(colour);
            }
        // The picture follows a swap, so a few cells may be clearing or refilling.
        Assert.True(gems >= 30, $"only {gems} of 42 cells show a gem");
        Assert.True(colours.Count >= 4, $"the board shows only {colours.Count} gem colours");
        Assert.True(png.DistinctColours() >= 1000, $"only {png.DistinctColours()} colours in the picture of a turn");
        var lowest = Brightest(png, 0, DesignResolution.Height - 300, DesignResolution.Width, DesignResolution.Height);
        Assert.True(lowest > 200, $"the own team is dimmed during a turn: its brightest pixel is {lowest}");
        // The first turn of the first match carries the coach's hint, gold on a dark band between the opponents and the board.
        Assert.True(CountGolden(png, 60, 395, DesignResolution.Width - 60, 430) > 40, "no coach hint over the first turn");
    }

    // The skill phase: the panel over the board, with the own team whole and bright below it.
    static void AssertSkillPhase(PngImage png)
    {
        // Between the two rows of buttons only the panel's slate backdrop shows (the board faintly through it).
        foreach (var x in new[] { 40, 360, 680 })
            Assert.True(Distance(Palette.Slate, At(png, new Vector2(x, 745))) < 45, $"no ability panel at ({x}, 745): {At(png, new Vector2(x, 745))}");
        // Below the panel the own portraits, bars and counts show in full colour.
        var saturated = 0;
        for (var y = 990; y < 1230; y += 3)
            for (var x = 0; x < DesignResolution.Width; x += 3)
                if (Saturation(png[x, y]) > 120) saturated++;
        Assert.True(saturated > 800, $"the own team is hidden in the skill phase: {saturated} coloured pixels below the panel");
        // The coach's hint on dragging skills.
        Assert.True(CountGolden(png, 60, 395, DesignResolution.Width - 60, 430) > 40, "no coach hint in the first skill phase");
    }

    // Five seconds on, both turn strips (move pips, timer bars and their seconds) are as they were: no timer runs and
    // no side moves behind the end screen.
    static void AssertNothingMovedBehind(PngImage first, PngImage later)
    {
        foreach (var (top, bottom) in new[] { (0, 130), (1236, DesignResolution.Height) })
        {
            var changed = 0;
            for (var y = top; y < bottom; y++)
                for (var x = 0; x < DesignResolution.Width; x++)
                    if (first[x, y] != later[x, y]) changed++;
            Assert.True(changed == 0, $"{changed} pixels between heights {top} and {bottom} changed behind the end screen");
        }
    }

    static int CountGolden(PngImage png, int left, int top, int right, int bottom)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
            {
                var (r, g, b) = png[x, y];
                if (r > 190 && g > 140 && b < 120) n++;
            }
        return n;
    }

    // The end screen: the slate panel and the green return button over a darkened battle.
    static void AssertEnd(PngImage png)
    {
        foreach (var point in new Vector2[] { new(100, 500), new(620, 500), new(100, 800), new(620, 800) })
            Assert.True(Distance(Palette.Slate, At(png, point)) < 20, $"no result panel at {point}: {At(png, point)}");
        foreach (var side in new[] { -120f, 120f })
        {
            var button = EndScreenTemplates.ReturnCentre + new Vector2(side, 0f);
            Assert.True(Distance(Palette.Confirm, At(png, button)) < 30, $"the return button is not shown: {At(png, button)}");
        }
        Assert.True(Brightest(png, 100, 380, DesignResolution.Width - 100, 460) > 240, "no result on the panel");
        // The panel spans 320 to 960 in height; above and below it the battle is under the veil.
        var above = Brightest(png, 0, 0, DesignResolution.Width, 300);
        var below = Brightest(png, 0, 980, DesignResolution.Width, DesignResolution.Height);
        Assert.True(above <= VeiledBrightest && below <= VeiledBrightest, $"the battle is not darkened: brightest {above} above the panel, {below} below");
    }

    // The gem colour that most of a small square around the cell's centre shows, when it is one.
    static ColorType? GemAt(PngImage png, Vector2 cell)
    {
        Span<int> votes = stackalloc int[GemColours.Length];
        var looked = 0;
        for (var y = -8; y <= 8; y += 2)
            for (var x = -8; x <= 8; x += 2)
            {
                looked++;
                var pixel = At(png, cell + new Vector2(x, y));
                for (var i = 0; i < GemColours.Length; i++)
                    if (Distance(GemArt.Hue(GemColours[i]), pixel) < 90) { votes[i]++; break; }
            }
        for (var i = 0; i < GemColours.Length; i++)
            if (votes[i] * 2 > looked) return GemColours[i];
        return null;
    }

    static int Brightest(PngImage png, int left, int top, int right, int bottom)
    {
        var brightest = 0;
        for (var y = top; y < bottom; y += 2)
            for (var x = left; x < right; x += 2)
            {
                var (r, g, b) = png[x, y];
                brightest = Math.Max(brightest, Math.Max(r, Math.Max(g, b)));
            }
        return brightest;
    }

    // The coin's face and rim in full light; its darker marks and everything under the backdrop are not.
    static bool Golden((byte r, byte g, byte b) p) => p.r > 170 && p.g > 130 && p.b < 140 && p.r - p.b > 80;
}
