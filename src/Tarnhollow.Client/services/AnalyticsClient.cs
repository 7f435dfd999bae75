namespace Tarnhollow.Client.Services;

/// <summary>
/// The game's own analytics client: it stamps each event with the current screen and the time and hands it to
/// every sink. Its predefined events and parameters are the names below.
/// </summary>
public sealed class AnalyticsClient(IReadOnlyList<IAnalyticsSink> sinks, Func<DateTimeOffset>? clock = null)
{
    public const string EventLevelStart = "level-start";
    public const string EventLevelEnd = "level-end";
    public const string EventLogin = "login";
    public const string EventSpendVirtualCurrency = "spend-virtual-currency";
    public const string EventEarnVirtualCurrency = "earn-virtual-currency";
    public const string ParameterItemName = "item-name";
    public const string ParameterVirtualCurrencyName = "virtual-currency-name";
    public const string ParameterValue = "value";

    public const string Available = "Available";

    readonly Func<DateTimeOffset> now = clock ?? (() => DateTimeOffset.UtcNow);

    public IReadOnlyList<IAnalyticsSink> Sinks { get; } = sinks;

    public string CurrentScreen { get; private set; } = "";

    /// <summary>"Available", or what keeps a sink from working.</summary>
    public string CheckAndFixDependencies()
    {
        foreach (var sink in Sinks)
            if (sink.Problem is { } problem) return "Unavailable (" + sink.GetType().Name + ": " + problem + ")";
        return Available;
    }

    public void SetCurrentScreen(string screenName, string? screenClass) => CurrentScreen = screenName;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var analyticsEvent = new AnalyticsEvent(name, CurrentScreen, now(), parameters);
        foreach (var sink in Sinks) sink.Write(analyticsEvent);
    }

    public void Flush()
    {
        foreach (var sink in Sinks) sink.Flush();
    }
}
