namespace Tarvelo.Engine;

/// <summary>
/// The local preferences store: text and 32-bit integers by key that survive restarts.
/// Absent text reads as empty, an absent integer as 0.
/// </summary>
public interface IPreferences
{
    string GetString(string key);

    int GetInt(string key);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}
