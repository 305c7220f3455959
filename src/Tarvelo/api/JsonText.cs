/*
 * Parses text as a JSON document and hands back its root only when that is an array; malformed or
 * too deeply nested text gives false.
 */
using System.Text.Json;

namespace Tarvelo.Api;

/// <summary>JSON carried inside a text member (a tournament's prize table).</summary>
internal static class JsonText
{
    public static bool TryParseArray(string text, out JsonElement array)
    {
        array = default;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            // The clone outlives the document, which is disposed on return.
            array = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
