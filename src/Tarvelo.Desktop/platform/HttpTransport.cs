using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Platform;

/// <summary>The game's HTTP client: one <see cref="HttpClient"/> for the whole run.</summary>
/// <remarks>
/// The body is sent with every method, GET included, because the backend's path requests carry
/// their common fields that way. Failures come back as a short description, never as an exception;
/// an HTTP error status is a failure whatever the body says. When that body is one of the backend's
/// own replies (a JSON object, such as the "Please sign in again." of a lapsed session), it is the
/// failure's text, so that the screen waiting for it can act on it instead of seeing a dead line.
/// </remarks>
internal sealed class HttpTransport : IHttpTransport, IDisposable
{
    // An error page larger than this is not a backend reply; its text is not kept.
    private const int MaxErrorBody = 64 * 1024;

    private readonly HttpClient _client;

    public HttpTransport(HttpMessageHandler? handler = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler);

        // A backend that does not answer should bring up the retry panel, not a minute of spinner.
        _client.Timeout = TimeSpan.FromSeconds(30);
    }

    public async Task<HttpReply> Send(HttpCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(call.Method), call.Url);
            request.Content = new ByteArrayContent(call.Body ?? []);
            if (!string.IsNullOrEmpty(call.ContentType))
            {
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(call.ContentType);
            }

            foreach (var (name, value) in call.Headers)
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return new HttpReply(false, IsJsonObject(bytes) ? Encoding.UTF8.GetString(bytes) : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            }

            return new HttpReply(true, Encoding.UTF8.GetString(bytes));
        }
        catch (HttpRequestException ex)
        {
            return new HttpReply(false, ex.Message);
        }
        catch (TaskCanceledException)
        {
            return new HttpReply(false, "The request timed out.");
        }
        catch (Exception ex) when (ex is UriFormatException or FormatException or InvalidOperationException or ArgumentException)
        {
            return new HttpReply(false, "The request could not be made: " + ex.Message);
        }
    }

    /// <summary>
    /// Opens a connection to <paramref name="origin"/> with a request of no consequence (HEAD of
    /// the origin), so that the first real request finds the connection open and the client's code
    /// compiled. Its answer, or its failure, is of no matter: it never throws.
    /// </summary>
    public async Task WarmUpAsync(Uri origin, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(origin);
        try
        {
            using var cancel = new CancellationTokenSource(limit);
            using var request = new HttpRequestMessage(HttpMethod.Head, origin);
            using var response = await _client.SendAsync(request, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The real request will meet whatever this met, and say so.
        }
    }

    public void Dispose() => _client.Dispose();

    private static bool IsJsonObject(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.Length > MaxErrorBody)
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
