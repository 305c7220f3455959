namespace Tarvelo.Engine;

/// <summary>The platform's HTTP client, as the request layer uses it.</summary>
/// <remarks>
/// The returned task may complete on any thread; callers post the outcome onto the loop.
/// A failure (no connection, name lookup, TLS, an HTTP error status) completes with
/// <see cref="HttpReply.Success"/> false and an error description, never with an exception.
/// </remarks>
public interface IHttpTransport
{
    Task<HttpReply> Send(HttpCall call);
}

/// <summary>One HTTP request: the body is sent whatever the method, GET included.</summary>
public sealed record HttpCall(
    string Method,
    string Url,
    byte[] Body,
    string ContentType,
    IReadOnlyList<KeyValuePair<string, string>> Headers);

/// <summary>The end of a transfer: the reply body decoded as UTF-8, or the error description.</summary>
public readonly record struct HttpReply(bool Success, string Text);
