using System.Globalization;

namespace Tarvelo.Api;

/// <summary>The fields of one request, in the order they are sent. Every value is text.</summary>
public sealed class RequestForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public RequestForm()
    {
    }

    public RequestForm(IEnumerable<KeyValuePair<string, string>> fields) => _fields.AddRange(fields);

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public int Count => _fields.Count;

    /// <summary>The value of the first field named <paramref name="name"/>; empty when there is none.</summary>
    public string this[string name] => _fields.FirstOrDefault(f => f.Key == name).Value ?? "";

    /// <summary>Appends a field; a missing value is sent as the empty text.</summary>
    public RequestForm AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>Appends a number as its decimal text.</summary>
    public RequestForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public RequestForm Copy() => new(_fields);
}
