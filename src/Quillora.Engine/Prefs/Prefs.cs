namespace Quillora.Engine;

/// <summary>Static facade over the running game's preferences store.</summary>
public static class Prefs
{
    private static IPreferencesStore _store = new MemoryPreferencesStore();

    /// <summary>The store in use; a fresh in-memory store until the host sets one.</summary>
    public static IPreferencesStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    /// <summary>Several strings written as one change (all or none survive a kill).</summary>
    public static void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values) => _store.SetStrings(values);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
}
