using System.Text.Json.Nodes;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The answer of a graph request: an error text (empty without one), a cancel, the JSON object when the answer was
/// one, the picture when it was an image, and the raw text.
/// </summary>
public sealed record GraphResult(string Error, bool Cancelled, JsonObject? ResultDictionary, PixelImageResult? Texture, string RawResult)
{
    public static GraphResult Failed(string error) => new(error, false, null, null, "");
}
