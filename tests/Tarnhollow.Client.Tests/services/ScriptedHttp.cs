using System.Net;

namespace Tarnhollow.Client.Tests.Services;

/// <summary>
/// An HTTP handler that answers from a script: each request is recorded with the real time it was sent at, then
/// answered by <see cref="Answer"/>. An answer may be held back until the test releases it.
/// </summary>
sealed class ScriptedHttp(Func<double> realTime) : HttpMessageHandler
{
    public sealed record Sent(string Method, string Url, Dictionary<string, string> Headers, string Body, double At)
    {
        public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
    }

    public readonly List<Sent> sent = [];

    /// <summary>What to answer; by default an empty success.</summary>
    public Func<Sent, Task<HttpResponseMessage>> Answer = _ => Ok("{\"resultCode\":0}");

    public static Task<HttpResponseMessage> Ok(string text, HttpStatusCode code = HttpStatusCode.OK) =>
        Task.FromResult(new HttpResponseMessage(code) { Content = new StringContent(text) });

    public static Task<HttpResponseMessage> Refused() =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException("Connection refused"));

    /// <summary>An answer that stays pending until <paramref name="release"/> is completed.</summary>
    public static Task<HttpResponseMessage> Held(TaskCompletionSource<string> release) =>
        release.Task.ContinueWith(t => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(t.Result) },
            TaskContinuationOptions.ExecuteSynchronously);

    int open;

    /// <summary>Answers held back and not yet released.</summary>
    public int Open => Volatile.Read(ref open);

    public IEnumerable<string> Paths => sent.Select(s => new Uri(s.Url).PathAndQuery);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = new Dictionary<string, string>();
        foreach (var h in request.Headers) headers[h.Key] = string.Join(",", h.Value);
        if (request.Content != null)
            foreach (var h in request.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
        var body = request.Content?.ReadAsStringAsync(cancellationToken).Result ?? "";
        var entry = new Sent(request.Method.Method, request.RequestUri!.ToString(), headers, body, realTime());
        sent.Add(entry);
        var answer = Answer(entry);
        if (!answer.IsCompleted)
        {
            Interlocked.Increment(ref open);
            answer.ContinueWith(_ => Interlocked.Decrement(ref open), TaskContinuationOptions.ExecuteSynchronously);
        }
        return answer;
    }
}
