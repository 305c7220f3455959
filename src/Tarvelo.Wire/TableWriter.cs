using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tarvelo.Wire;

/// <summary>
/// Writes one table message as compact JSON: "TAG" first, then the message's members in their
/// documented order, then "CELL" for a message to the server. Every value goes out as a JSON
/// string, except arrays and the "WINNER" flag of a result row.
/// </summary>
internal sealed class TableWriter
{
    private readonly Utf8JsonWriter _w;

    private TableWriter(Utf8JsonWriter w) => _w = w;

    /// <param name="tag">The message's "TAG".</param>
    /// <param name="members">Writes the members between the tag and the cell.</param>
    /// <param name="cell">"CELL", written last; null for a message to the client, which has none.</param>
    public static string Write(string tag, Action<TableWriter> members, string? cell)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            var w = new TableWriter(json);
            json.WriteStartObject();
            w.Text("TAG", tag);
            members(w);
            if (cell is not null)
            {
                w.Text("CELL", cell);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Text(string key, string? value) => _w.WriteString(key, value ?? "");

    public void Int(string key, WireInt value) => Text(key, value.Text);

    public void Decimal(string key, WireDecimal value) => Text(key, value.Text);

    public void Flag(string key, WireFlag value) => Text(key, value.Text);

    /// <summary>A JSON flag: the literal true or false; a flag that did not convert is written as one that still does not.</summary>
    public void JsonFlag(string key, bool? value)
    {
        if (value is { } flag)
        {
            _w.WriteBoolean(key, flag);
        }
        else
        {
            _w.WriteString(key, "");
        }
    }

    /// <summary>An array of texts; a missing list is left out.</summary>
    public void Texts(string key, WireList<string> values)
    {
        if (!values.IsArray)
        {
            return;
        }

        _w.WriteStartArray(key);
        foreach (var value in values)
        {
            _w.WriteStringValue(value ?? "");
        }

        _w.WriteEndArray();
    }

    /// <summary>An array of objects, each written by <paramref name="write"/>; a missing list is left out.</summary>
    public void Records<T>(string key, WireList<T> values, Action<T, TableWriter> write)
    {
        if (!values.IsArray)
        {
            return;
        }

        _w.WriteStartArray(key);
        foreach (var value in values)
        {
            _w.WriteStartObject();
            write(value, this);
            _w.WriteEndObject();
        }

        _w.WriteEndArray();
    }

    public void Cards(string key, WireList<CardRecord> cards) => Records(key, cards, static (c, w) => c.Write(w));

    /// <summary>An array of arrays of texts ("CARDS" of "PLAYER_DISCARD"); a missing list is left out.</summary>
    public void Rows<T>(string key, WireList<T> values, Func<T, string[]> cells)
    {
        if (!values.IsArray)
        {
            return;
        }

        _w.WriteStartArray(key);
        foreach (var value in values)
        {
            _w.WriteStartArray();
            foreach (var cell in cells(value))
            {
                _w.WriteStringValue(cell);
            }

            _w.WriteEndArray();
        }

        _w.WriteEndArray();
    }
}
