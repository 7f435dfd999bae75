/*
 * Turns the text of a metrics scrape into samples and metric types that tests can query. Parse
 * goes through the lines once, in order, recording each TYPE line before the samples that rely on
 * it, and throws FormatException at the first line it cannot read. Family finds which TYPE line
 * covers a sample, and Sum then adds up the samples that match a name and labels.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarnhollow.Server.Tests.Operations;

/// <summary>
/// A strict reader of the Prometheus text format: every line is a comment (HELP, TYPE) or a sample, a sample's
/// metric has a TYPE line before it, and anything else throws.
/// </summary>
public sealed partial class PrometheusText
{
    /// <summary>
    /// Name keeps any suffix, so a histogram's count is found under its full name ending in _count,
    /// while Types holds only the family name.
    /// </summary>
    public sealed record Sample(string Name, IReadOnlyDictionary<string, string> Labels, double Value);

    public IReadOnlyList<Sample> Samples { get; }
    public IReadOnlyDictionary<string, string> Types { get; }

    PrometheusText(List<Sample> samples, Dictionary<string, string> types) => (Samples, Types) = (samples, types);

    /// <summary>
    /// The labels group runs to the last closing brace, so a brace inside a quoted value is
    /// allowed. A trailing timestamp is matched but dropped.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?<labels>.*)\})? (?<value>\S+)( -?\d+)?$")]
    private static partial Regex SampleLine();

    /// <summary>
    /// \G holds the match to the given position, so stray text between labels fails instead of
    /// being skipped.
    /// </summary>
    [GeneratedRegex(@"\G(?<key>[a-zA-Z_][a-zA-Z0-9_]*)=""(?<value>(\\.|[^""\\])*)"",?")]
    private static partial Regex Label();

    [GeneratedRegex(@"^# TYPE (?<name>[a-zA-Z_:][a-zA-Z0-9_:]*) (?<type>counter|gauge|histogram|summary|untyped)$")]
    private static partial Regex TypeLine();

    public static PrometheusText Parse(string text)
    {
        var samples = new List<Sample>();
        var types = new Dictionary<string, string>();
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line.StartsWith("# HELP ", StringComparison.Ordinal) || line == "# EOF") continue;
            if (line.StartsWith('#'))
            {
                var type = TypeLine().Match(line);
                if (!type.Success) throw new FormatException($"not a TYPE line: {line}");
                types[type.Groups["name"].Value] = type.Groups["type"].Value;
                continue;
            }
            var sample = SampleLine().Match(line);
            if (!sample.Success) throw new FormatException($"not a sample: {line}");
            var name = sample.Groups["name"].Value;
            // Only TYPE lines already passed are in the dictionary, so one placed after its
            // samples does not count.
            if (!types.ContainsKey(Family(name, types))) throw new FormatException($"sample without a TYPE: {line}");
            var labels = new Dictionary<string, string>();
            var body = sample.Groups["labels"].Value;
            // Each match moves the position on: a="1",b="2" is taken as 6 characters, then 5,
            // which reaches the end.
            for (var at = 0; at < body.Length;)
            {
                var label = Label().Match(body, at);
                if (!label.Success) throw new FormatException($"bad labels: {line}");
                labels[label.Groups["key"].Value] = Regex.Unescape(label.Groups["value"].Value);
                at += label.Length;
            }
            // The format's spellings of infinity are mapped by hand; other numbers are parsed with
            // the invariant culture, so the machine's decimal separator has no effect.
            var value = sample.Groups["value"].Value switch
            {
                "+Inf" => double.PositiveInfinity,
                "-Inf" => double.NegativeInfinity,
                "NaN" => double.NaN,
                var number => double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture),
            };
            samples.Add(new Sample(name, labels, value));
        }
        return new PrometheusText(samples, types);
    }

    // A histogram's _bucket, _sum and _count samples belong to the family its TYPE line names.
    static string Family(string name, Dictionary<string, string> types)
    {
        // The suffix is dropped only when the rest has a TYPE: x_count belongs to x if x is
        // declared, and otherwise stands for itself.
        foreach (var suffix in new[] { "_bucket", "_sum", "_count" })
            if (name.EndsWith(suffix, StringComparison.Ordinal) && types.ContainsKey(name[..^suffix.Length])) return name[..^suffix.Length];
        return name;
    }

    /// <summary>The sum of a metric's samples whose labels include all those given; 0 when there is none.</summary>
    public double Sum(string name, params (string Key, string Value)[] labels) =>
        Samples.Where(s => s.Name == name && labels.All(l => s.Labels.TryGetValue(l.Key, out var v) && v == l.Value)).Sum(s => s.Value);
}
