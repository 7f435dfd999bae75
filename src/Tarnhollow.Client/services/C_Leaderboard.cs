using System.Globalization;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The menu's leaderboard: asks the legacy API for the table and shows the best 30 with their win ratio, and their
/// rating when the server sends one.
/// </summary>
public sealed class C_Leaderboard : Component
{
    public const int Rows = 30;
    public const string Separator = "|";

    public GameObject leaderboardPanel = null!;
    public GameObject mainPanel = null!;
    public ScrollView leaderboardSV = null!;

    /// <summary>The template a row is made from: child 0 is the name label, child 1 the ratio label, child 2 the rating label.</summary>
    public string leaderboardPrefab = "";

    public readonly List<GameObject> spawnedLeaderboardPrefab = [];
    public readonly List<D_ScoreList> highScoreUsers = [];

    static readonly string[] Ranks = [.. Enumerable.Range(1, Rows).Select(i => i.ToString(CultureInfo.InvariantCulture) + ". ")];

    public void CheckLeaderBoard()
    {
        highScoreUsers.Clear();
        BackendInterface.instance?.GetLeaderBoardData(CallbackData);
    }

    public void CallbackData(string data)
    {
        // 1.
        if (data == "0") return;

        // 2. A piece that is not a record ends the answer here, at the queue's guard: the panel stays closed.
        foreach (var piece in data.Split(Separator))
            highScoreUsers.Add(BackendJson.Read<D_ScoreList>(piece));

        // 3.
        UpdateRanking();
        InitializeInterface(true);
    }

    public void UpdateRanking()
    {
        var content = leaderboardSV.Content!;
        for (var i = 0; i < Rows; i++)
        {
            // 1.
            var reuse = spawnedLeaderboardPrefab.Count >= Rows;
            var row = reuse ? spawnedLeaderboardPrefab[i] : World.Resources.Instantiate(leaderboardPrefab, content)!;
            row.LocalPosition = row.LocalPosition with { Y = RowTop(content, i) };

            // 2. and 3.
            var known = i < highScoreUsers.Count;
            row.Children[0].GetComponent<Text>()!.Value = Ranks[i] + (known ? highScoreUsers[i].playername : "???");
            row.Children[1].GetComponent<Text>()!.Value = (known ? highScoreUsers[i].winratio : 0f).ToString("F2", CultureInfo.InvariantCulture);
            row.Children[2].GetComponent<Text>()!.Value = known && highScoreUsers[i].rating is { } rating ? rating.ToString(CultureInfo.InvariantCulture) : "";

            if (!reuse) spawnedLeaderboardPrefab.Add(row);
        }
        leaderboardSV.VerticalNormalizedPosition = 1f;
    }

    static float RowTop(GameObject content, int i) => -content.Size.Y / 2 + RowHeight * (i + 0.5f);

    public const float RowHeight = 54f;

    public void InitializeInterface(bool open)
    {
        leaderboardPanel.SetActive(open);
        mainPanel.SetActive(!open);
    }
}
