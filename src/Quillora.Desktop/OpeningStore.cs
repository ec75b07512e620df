using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// The saved data while its store is still being opened: the scene can be built from the start,
/// and only the first read or write waits for the store (SQLite's first connection is slow to set
/// up, and much of the scene's build needs no saved data). A store that could not be opened throws
/// what the opening threw.
/// </summary>
sealed class OpeningStore(Task<SqlitePreferencesStore> opening) : IPreferencesStore, IPreferencesStoreHealth
{
    SqlitePreferencesStore Store => opening.GetAwaiter().GetResult();

    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values) => Store.SetStrings(values);
    public bool HasKey(string key) => Store.HasKey(key);
    public void DeleteKey(string key) => Store.DeleteKey(key);
    public void DeleteAll() => Store.DeleteAll();

    public string? MovedAsideTo => Store.MovedAsideTo;
    public IReadOnlyList<string> RowsSetAside => Store.RowsSetAside;
    public string? WriteFailure => Store.WriteFailure;
}
