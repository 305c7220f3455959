namespace Tarvelo.Server.Backend;

/// <summary>The fields of one request after percent-decoding; a field that was not sent reads as the empty text.</summary>
public sealed class WireForm
{
    private readonly Dictionary<string, string> _fields;

    internal WireForm(Dictionary<string, string> fields)
    {
        _fields = fields;
    }

    public string this[string name] => _fields.TryGetValue(name, out var v) ? v : "";

    public bool Has(string name) => _fields.ContainsKey(name);

    public IReadOnlyCollection<string> Names => _fields.Keys;
}
