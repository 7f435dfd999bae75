/*
 * Opens the leaderboard from the loaded main menu scene and checks its rows, its panels and its
 * handling of bad answers. A test sets the scripted answer and clicks the button through Open,
 * which runs a second of frames before the texts are read. The board keeps a fixed set of row
 * objects and rewrites their texts, so state from an earlier opening stays visible when a later
 * answer is rejected.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services;

[Collection(BackendRoundTrips.Name)]
public class LeaderboardTests
{
    sealed class Menu : IDisposable
    {
        public Menu()
        {
            Q = new QueueFixture();
            Q.World.Scene.Load(MainMenuScene.Name);
            Q.Frames(2);
            // The board is looked up by the root object's name, so renaming that root in the scene
            // makes First throw here.
            Board = Q.World.Scene.Roots.First(r => r.Name == "LeaderboardCanvas").GetComponent<C_Leaderboard>()!;
        }

        public QueueFixture Q { get; }
        public C_Leaderboard Board { get; }

        public void Open(string answer)
        {
            Q.Http.Answer = _ => ScriptedHttp.Ok(answer);
            Q.Game.Click(MainMenuScene.LeaderboardButton);
            // Long enough for the loading panel to fade away.
            Q.RunFor(1);
        }

        /// <summary>
        /// Joins the texts of a row's first two children, giving for example "1. P1 0.25"; the
        /// rating sits in the third child.
        /// </summary>
        public string[] Rows => [.. Board.spawnedLeaderboardPrefab.Select(r => r.Children[0].GetComponent<Text>()!.Value + " " + r.Children[1].GetComponent<Text>()!.Value)];

        public string[] Ratings => [.. Board.spawnedLeaderboardPrefab.Select(r => r.Children[2].GetComponent<Text>()!.Value)];

        public void Dispose() => Q.Dispose();
    }

    /// <summary>
    /// Players are separate JSON objects joined by "|", not a JSON array. Even numbers get ratio
    /// 0.5 and odd ones 0.25, so P2 shows 0.50 and P3 shows 0.25.
    /// </summary>
    static string Table(int players) =>
        string.Join("|", Enumerable.Range(1, players).Select(i => $"{{\"playername\":\"P{i}\",\"wins\":{i},\"lost\":1,\"winratio\":{(i % 2 == 0 ? "0.5" : "0.25")}}}"));

    [Fact]
    public void Three_players_fill_three_rows_in_order_and_the_rest_show_question_marks_and_the_panel_swaps_in()
    {
        using var menu = new Menu();
        menu.Open(Table(3));

        // No address is configured in this fixture, so the URL also pins the world's default one.
        Assert.Equal("http://127.0.0.1:47800/api/GetLeaderboardData.php", menu.Q.Http.sent.Single().Url);
        Assert.Equal(C_Leaderboard.Rows, menu.Rows.Length);
        Assert.Equal(["1. P1 0.25", "2. P2 0.50", "3. P3 0.25", "4. ??? 0.00"], menu.Rows.Take(4));
        Assert.Equal("30. ??? 0.00", menu.Rows[^1]);
        Assert.True(menu.Board.leaderboardPanel.ActiveSelf);
        Assert.False(menu.Board.mainPanel.ActiveSelf);

        menu.Q.Game.Click(LeaderboardTemplates.BackButton);
        Assert.False(menu.Board.leaderboardPanel.ActiveSelf);
        Assert.True(menu.Board.mainPanel.ActiveSelf);
    }

    [Theory]
    // A server that rates sends each player's rating; one that does not sends the rows as before.
    [InlineData(",\"rating\":1642", "1642")]
    [InlineData("", "")]
    public void The_rating_shows_beside_the_ratio_when_the_server_sends_it(string member, string rating)
    {
        using var menu = new Menu();
        menu.Open($"{{\"playername\":\"Ann\",\"wins\":9,\"lost\":3,\"winratio\":0.75{member}}}|{{\"playername\":\"Bob\",\"wins\":1,\"lost\":1,\"winratio\":0.5}}");

        Assert.Equal(["1. Ann 0.75", "2. Bob 0.50", "3. ??? 0.00"], menu.Rows.Take(3));
        // Bob's entry has no rating in either case, so his cell stays blank even when Ann's is
        // filled.
        Assert.Equal([rating, "", ""], menu.Ratings.Take(3));
        Assert.True(menu.Board.leaderboardPanel.ActiveSelf);
    }

    [Fact]
    public void A_second_opening_rewrites_the_same_thirty_rows_and_more_than_thirty_players_show_only_the_first_thirty()
    {
        using var menu = new Menu();
        menu.Open(Table(2));
        // Copied to an array so that the later comparison is against the old row objects and not
        // the same list with itself.
        var rows = menu.Board.spawnedLeaderboardPrefab.ToArray();
        menu.Q.Game.Click(LeaderboardTemplates.BackButton);
        menu.Open(Table(40));

        Assert.Equal(rows, menu.Board.spawnedLeaderboardPrefab);
        Assert.Equal(C_Leaderboard.Rows, menu.Board.leaderboardSV.Content!.Children.Count);
        Assert.Equal("30. P30 0.50", menu.Rows[^1]);
    }

    /// <summary>
    /// The last answer has a good first entry and a cut-off second one. Its P1 has ratio 0.5 while
    /// the earlier table had 0.25, so the final check proves that no row is written before the
    /// whole answer has been read.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("Connection refused POST http://127.0.0.1:47800/api/GetLeaderboardData.php")]
    [InlineData("{\"playername\":\"P1\",\"winratio\":0.5}|{\"playername\":")]
    public void No_table_or_an_unreadable_one_leaves_the_menu_as_it_was(string answer)
    {
        using var menu = new Menu();
        menu.Open(Table(1));
        menu.Q.Game.Click(LeaderboardTemplates.BackButton);
        menu.Open(answer);

        Assert.False(menu.Board.leaderboardPanel.ActiveSelf);
        Assert.True(menu.Board.mainPanel.ActiveSelf);
        Assert.Equal("1. P1 0.25", menu.Rows[0]);
    }
}
