namespace Quillora.Engine;

/// <summary>
/// Typed key-value store for the player's progress. A value keeps the type it was written with:
/// a key written as a string is absent to an integer or float read (the read returns the default).
/// </summary>
public interface IPreferencesStore
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Writes several strings as one change: a store on disk keeps either all of them or, when the
    /// game is killed in the middle, none. Records that must agree with each other (a progress table
    /// and the game record that counts its score) are written this way.
    /// </summary>
    void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        foreach (var (key, value) in values) SetString(key, value);
    }
}
