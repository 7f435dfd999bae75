namespace Tarnhollow.Client.Services;

/// <summary>One form request to the legacy backend: the script and its fields in the order they are sent.</summary>
public sealed record BackendRequest(string Script, IReadOnlyList<(string Name, string Value)> Fields)
{
    /// <summary>The value of the named field, or null when the request has none.</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var (n, v) in Fields)
                if (n == name) return v;
            return null;
        }
    }

    public override string ToString() => Script + " " + string.Join("&", Fields.Select(f => f.Name + "=" + f.Value));
}
