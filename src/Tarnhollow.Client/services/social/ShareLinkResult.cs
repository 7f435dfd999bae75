namespace Tarnhollow.Client.Services;

/// <summary>How a link share ended: an error text (empty without one), a cancel, the post id if one was made.</summary>
public sealed record ShareLinkResult(string Error, bool Cancelled, string PostId, string RawResult);
