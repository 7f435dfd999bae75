using System.Net.Http.Headers;

namespace Tarnhollow.Client.Services;

/// <summary>A form body: named text fields and binary parts, in the order they were added.</summary>
public sealed class WWWForm
{
    readonly List<(string name, string? text, byte[]? bytes, string? fileName, string? mimeType)> parts = [];

    public int Count => parts.Count;

    public void AddField(string fieldName, string value) => parts.Add((fieldName, value, null, null, null));

    public void AddField(string fieldName, int value) =>
        AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] contents, string fileName, string mimeType) =>
        parts.Add((fieldName, null, contents, fileName, mimeType));

    /// <summary>The text value of a field, or null.</summary>
    public string? this[string fieldName]
    {
        get
        {
            foreach (var part in parts)
                if (part.name == fieldName && part.text != null) return part.text;
            return null;
        }
    }

    public IEnumerable<string> FieldNames => parts.Select(p => p.name);

    /// <summary>URL-encoded when all parts are text, multipart when a binary part is present.</summary>
    public HttpContent ToContent()
    {
        if (parts.All(p => p.bytes == null))
            return new FormUrlEncodedContent(parts.Select(p => new KeyValuePair<string, string>(p.name, p.text!)));
        var multipart = new MultipartFormDataContent();
        foreach (var (name, text, bytes, fileName, mimeType) in parts)
        {
            if (bytes == null)
            {
                multipart.Add(new StringContent(text!), name);
                continue;
            }
            var binary = new ByteArrayContent(bytes);
            binary.Headers.ContentType = new MediaTypeHeaderValue(mimeType!);
            multipart.Add(binary, name, fileName!);
        }
        return multipart;
    }
}
