/*
 * Text and integers live in two separate dictionaries, so one key can hold both at once, and a
 * write is readable immediately. Save only raises a counter.
 */
namespace Tarvelo.Engine;

/// <summary>Preferences held in memory: for tests, and for a run that must leave nothing behind.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, string> _text = [];
    private readonly Dictionary<string, int> _ints = [];

    public int Saves { get; private set; }

    public string GetString(string key) => _text.GetValueOrDefault(key, "");

    public int GetInt(string key) => _ints.GetValueOrDefault(key);

    /// <summary>
    /// Null is stored as empty text, so HasKey still reports the key.
    /// </summary>
    public void SetString(string key, string value) => _text[key] = value ?? "";

    public void SetInt(string key, int value) => _ints[key] = value;

    public bool HasKey(string key) => _text.ContainsKey(key) || _ints.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _text.Remove(key);
        _ints.Remove(key);
    }

    public void Save() => Saves++;
}
