namespace Tarnhollow.Client.Services;

// The result envelope with its payload.
public sealed record WWWResultData<T> where T : class
{
    public int resultCode;
    public string? message;
    public T? data;
}
