namespace Tarnhollow.Client.Services;

/// <summary>Where analytics events end up.</summary>
public interface IAnalyticsSink
{
    /// <summary>Whether the sink can take events now; a reason when it can't.</summary>
    string? Problem { get; }

    void Write(AnalyticsEvent analyticsEvent);

    /// <summary>Sends or stores what is still held back.</summary>
    void Flush();
}
