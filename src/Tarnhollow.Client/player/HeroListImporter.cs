using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// Downloads the hero catalogue, one sheet of a published sheet exported as CSV, at start and hands it to the profile.
// Also reads packaged CSV tables.
public sealed partial class HeroListImporter : Component
{
    public const string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";
    public const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    public static readonly char[] TRIM_CHARS = ['"'];

    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    // 0 downloads the sheet at start; anything else uses the packaged hero list.
    public int test;
    public string documentBase = "";
    public string documentKey = "";
    public string sheetId = "";

    // The download in flight, or done: a test waits on it instead of on the clock.
    internal Task<(string? text, string? error)>? download;

    [GeneratedRegex(SPLIT_RE)]
    private static partial Regex CellSplit();

    [GeneratedRegex(LINE_SPLIT_RE)]
    private static partial Regex LineSplit();

    // Kept across scenes: a download that outlasts the first scene still reaches the profile.
    protected override void Awake() => World.Scene.DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        // 1.
        if (test == 0)
        {
            StartRoutine(DownloadCSVRoutine(documentKey, _ => { }, true, PlayerStaticData.HeroListResource, sheetId));
            return;
        }

        // 2.
        Profile().commanderTextList = World.Resources.LoadText(PlayerStaticData.HeroListResource);
    }

    public IEnumerator DownloadCSVRoutine(string docId, Action<string> callback, bool saveAsset, string assetName, string sheetId)
    {
        // 1.
        var address = documentBase + docId + "/export?format=csv";
        if (!string.IsNullOrEmpty(sheetId)) address += "&gid=" + sheetId;

        // 2. Not through the request queue: no channel, no authorisation, no loading panel, no retry.
        var request = download = Post(address);
        yield return Wait.For(request);
        var (text, error) = request.Result;

        // 3. Without the packaged list in its place no team could be built for the rest of the run.
        if (error != null)
        {
            UsePackagedList("Error downloading: " + error);
            yield break;
        }

        // 4. A match reads its heroes' lines while it runs, and the lines come with an empty team: they wait for its end.
        callback(text!);
        if (!saveAsset) yield break;
        yield return Wait.While(() => PVPManager.instance != null);
        if (string.IsNullOrEmpty(assetName)) Profile().LoadHeroInfo(false, null);
        else if (!HoldsAHero(text!)) UsePackagedList($"The hero list downloaded from {address} holds no readable hero line");
        else
        {
            Profile().LoadHeroInfo(true, text);
            World.Log.Info($"Hero list downloaded from {address}");
        }
    }

    public List<List<string>> ReadCSV(string file) => World.Resources.LoadText(file) is { } text ? ParseCSV(text) : [];

    public static List<List<string>> ParseCSV(string text)
    {
        // 1.
        text = CleanReturnInCsvTexts(text);

        // 2.
        var lines = LineSplit().Split(text);
        List<List<string>> table = [];
        if (lines.Length <= 1) return table;

        // 3.
        var headerCells = CellSplit().Split(lines[0]).Length;

        // 4.
        for (var i = 1; i < lines.Length; i++)
        {
            var values = CellSplit().Split(lines[i]);
            var count = Math.Min(headerCells, values.Length);
            var row = new List<string>(count);
            for (var j = 0; j < count; j++) row.Add(DecodeSpecialCharsFromCSV(values[j]));
            table.Add(row);
        }
        return table;
    }

    // Quotes are taken out; line feeds and commas inside them become "<br>" and "<c>", so the splits pass over them.
    public static string CleanReturnInCsvTexts(string text)
    {
        // 1.
        text = text.Replace("\"\"", "'");

        // 2.
        if (!text.Contains('"')) return text;

        // 3.
        var cleaned = new StringBuilder(text.Length);
        var insideQuotes = false;
        foreach (var c in text)
        {
            if (c == '"') insideQuotes = !insideQuotes;
            else if (insideQuotes && c == '\n') cleaned.Append("<br>");
            else if (insideQuotes && c == ',') cleaned.Append("<c>");
            else cleaned.Append(c);
        }
        return cleaned.ToString();
    }

    public static string DecodeSpecialCharsFromCSV(string value) =>
        value.Trim(TRIM_CHARS).Replace("\\", "").Replace("<br>", "\n").Replace("<c>", ",");

    // True when at least one line after the header reads as a hero.
    internal static bool HoldsAHero(string text)
    {
        var lines = text.Split('\n');
        for (var id = 1; id < lines.Length; id++)
        {
            if (string.IsNullOrWhiteSpace(lines[id])) continue;
            try
            {
                new PlayerCommander().ReturnCommanderParamInit(lines[id]);
                return true;
            }
            catch (FormatException) { }
        }
        return false;
    }

    void UsePackagedList(string problem)
    {
        var profile = Profile();
        profile.commanderTextList ??= World.Resources.LoadText(PlayerStaticData.HeroListResource);
        // A profile made with the packaged list already has it; loading it again would only empty the team.
        if (profile.commanderInfo.Length == 0) profile.LoadHeroInfo(false, null);
        World.Log.Warning($"{problem}; the packaged hero list \"{PlayerStaticData.HeroListResource}\" is used instead");
    }

    PlayerStaticData Profile() => PlayerStaticData.instance ?? PlayerTemplates.AddPlayerData(World);

    // An empty form, as the export expects; the answer or the transport's error, never an exception.
    static async Task<(string? text, string? error)> Post(string address)
    {
        try
        {
            using var form = new FormUrlEncodedContent([]);
            using var answer = await http.PostAsync(address, form).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) return (null, $"HTTP {(int)answer.StatusCode} {answer.ReasonPhrase}");
            return (await answer.Content.ReadAsStringAsync().ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return (null, e.Message);
        }
    }
}
