using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tarvelo.Realtime;

/// <summary>
/// A table message on its way out: "TAG" first, then its own members in the order added; the send
/// step appends "CELL" last. Every value is a JSON string or an array of strings.
/// </summary>
public sealed class OutboundMessage
{
    private readonly List<(string Key, string? Text, IReadOnlyList<string>? Texts)> _members = [];

    public OutboundMessage(string tag)
    {
        Tag = tag ?? "";
    }

    public string Tag { get; }

    public OutboundMessage With(string key, string? value)
    {
        CheckKey(key);
        _members.Add((key, value ?? "", null));
        return this;
    }

    /// <summary>A member whose value is an array of strings ("VALUE" of "UPDATE_CARD").</summary>
    public OutboundMessage With(string key, IReadOnlyList<string?> values)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(values);
        _members.Add((key, null, values.Select(v => v ?? "").ToList()));
        return this;
    }

    /// <summary>Compact JSON of the message with <paramref name="cell"/> as its last member.</summary>
    public string ToJson(string cell)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("TAG", Tag);
            foreach (var (key, text, texts) in _members)
            {
                if (texts is null)
                {
                    w.WriteString(key, text);
                    continue;
                }

                w.WriteStartArray(key);
                foreach (var t in texts)
                {
                    w.WriteStringValue(t);
                }

                w.WriteEndArray();
            }

            w.WriteString("CELL", cell ?? "");
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // "TAG" and "CELL" have fixed places; a second one would make the object ambiguous.
    private static void CheckKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (key is "TAG" or "CELL")
        {
            throw new ArgumentException($"\"{key}\" is written by the message itself.", nameof(key));
        }
    }
}
