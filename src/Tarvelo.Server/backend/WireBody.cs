/*
 * Turns a request body into a WireForm or an error text for the client. ReadAsync checks the
 * content type and size, reads the bytes under a limit and hands them to Parse, which checks the
 * JSON and decodes names and values. A null form means refusal; on success the error is empty.
 */
using System.Text.Json;
using Microsoft.Net.Http.Headers;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Reads a request body as the client sends it: one JSON object whose every value is a string of
/// percent-encoded text. Anything else is refused before any handler runs.
/// </summary>
internal static class WireBody
{
    public const int MaxBytes = 64 * 1024;

    public static async Task<(WireForm? Form, string Error)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!IsJson(request.ContentType))
        {
            return (null, "The request must be JSON.");
        }

        // Only an early exit: a body sent without a length gives null here, which compares as
        // false, so ReadLimitedAsync counts the real bytes.
        if (request.ContentLength > MaxBytes)
        {
            return (null, "The request is too large.");
        }

        var body = await ReadLimitedAsync(request.Body, ct).ConfigureAwait(false);
        if (body is null)
        {
            return (null, "The request is too large.");
        }

        return Parse(body);
    }

    public static (WireForm? Form, string Error) Parse(ReadOnlyMemory<byte> body)
    {
        JsonDocument doc;
        try
        {
            // Deeper nesting fails in the parser; shallower nesting is refused below as a value
            // that is not text.
            doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            return (null, "The request is not valid JSON.");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, "The request must be a JSON object.");
            }

            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    return (null, "Every field must be text.");
                }

                string rawName, rawValue;
                try
                {
                    rawName = p.Name;
                    rawValue = p.Value.GetString() ?? "";
                }
                catch (InvalidOperationException)
                {
                    return (null, "The request is not valid JSON.");
                }

                // Decoding comes before the duplicate check, so "id" and "%69d" count as the same
                // name.
                if (!PercentDecoding.TryDecode(rawName, out var name) || !PercentDecoding.TryDecode(rawValue, out var value))
                {
                    return (null, "A field is not correctly encoded.");
                }

                // Two values for one name would let different readers see different requests.
                if (!fields.TryAdd(name, value))
                {
                    return (null, "A field was sent twice.");
                }
            }

            return (new WireForm(fields), "");
        }
    }

    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var media) &&
        media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase);

    private static async Task<byte[]?> ReadLimitedAsync(Stream body, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            var n = await body.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer.ToArray();
            }

            // Checked before the chunk is stored, so the buffer never exceeds the limit: exactly
            // 65536 bytes pass, one more is refused.
            if (buffer.Length + n > MaxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }
    }
}
