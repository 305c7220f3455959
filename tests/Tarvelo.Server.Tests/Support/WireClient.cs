/*
 * Sends test requests to a running server over real HTTP and wraps each answer in a WireReply. The
 * tag-based methods put TAG ahead of the given fields, let WireEncoding.Body encode them and add
 * the common ones, and go through PostRawAsync, which attaches the session, to SendAsync. Tests
 * can also call those last two directly when they need an odd body, another content type or a
 * hand-built request.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tarvelo.Server.Tests.Support;

/// <summary>A tiny backend client that speaks the app's wire format over real HTTP.</summary>
internal sealed class WireClient : IDisposable
{
    private readonly HttpClient _http;

    public WireClient(Uri baseUrl)
    {
        _http = new HttpClient { BaseAddress = baseUrl };
    }

    public HttpClient Http => _http;

    public Task<WireReply> PostAsync(string tag, params (string Name, string Value)[] fields) =>
        PostWithSessionAsync(null, tag, fields);

    public Task<WireReply> PostWithSessionAsync(string? session, string tag, params (string Name, string Value)[] fields) =>
        PostRawAsync(WireEncoding.Body(new[] { ("TAG", tag) }.Concat(fields)), session: session);

    /// <summary>A TAG request whose common "device" field names <paramref name="device"/>.</summary>
    public Task<WireReply> PostFromDeviceAsync(string device, string? session, string tag, params (string Name, string Value)[] fields) =>
        PostRawAsync(WireEncoding.Body(new[] { ("TAG", tag) }.Concat(fields), device), session: session);

    public async Task<WireReply> PostRawAsync(string body, string contentType = "application/json", string? session = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api")
        {
            Content = new StringContent(body, Encoding.UTF8),
        };
        // Replaces the text/plain type that StringContent sets by itself; no charset is sent
        // unless contentType names one.
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (session is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        }

        return await SendAsync(request);
    }

    /// <summary>
    /// Reads the body whatever the status code, so error replies reach the test too; a body that is
    /// not JSON makes the WireReply constructor throw.
    /// </summary>
    public async Task<WireReply> SendAsync(HttpRequestMessage request)
    {
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new WireReply(response.StatusCode, text, response.Content.Headers.ContentType?.MediaType);
    }

    public void Dispose() => _http.Dispose();
}
