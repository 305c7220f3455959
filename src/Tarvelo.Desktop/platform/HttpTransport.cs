using System.Net.Http.Headers;
using System.Text;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Platform;

/// <summary>The game's HTTP client: one <see cref="HttpClient"/> for the whole run.</summary>
/// <remarks>
/// The body is sent with every method, GET included, because the backend's path requests carry
/// their common fields that way. Failures come back as a short description, never as an exception;
/// an HTTP error status is a failure whatever the body says.
/// </remarks>
internal sealed class HttpTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient _client;

    public HttpTransport(HttpMessageHandler? handler = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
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
            if (!response.IsSuccessStatusCode)
            {
                return new HttpReply(false, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            }

            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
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

    public void Dispose() => _client.Dispose();
}
