namespace Tarnhollow.Client.Services;

/// <summary>The fields of a graph POST: texts, and binary parts with a file name.</summary>
public sealed class GraphForm
{
    public Dictionary<string, string> Fields { get; } = [];
    public Dictionary<string, (byte[] Data, string FileName)> Files { get; } = [];

    public void AddField(string name, string value) => Fields[name] = value;
    public void AddBinaryData(string name, byte[] data, string fileName) => Files[name] = (data, fileName);
}
