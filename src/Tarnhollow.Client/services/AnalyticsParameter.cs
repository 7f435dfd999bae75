namespace Tarnhollow.Client.Services;

/// <summary>One parameter of an analytics event: a text or an integer value.</summary>
public readonly record struct AnalyticsParameter(string name, string? text, long? number)
{
    public AnalyticsParameter(string name, string value) : this(name, value, null) { }
    public AnalyticsParameter(string name, long value) : this(name, null, value) { }

    public override string ToString() => name + "=" + (text ?? number?.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
