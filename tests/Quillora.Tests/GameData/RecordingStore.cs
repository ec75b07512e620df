/*
 * Forwards each store call to a MemoryPreferencesStore, and the three setters first note their
 * key, so a test can check the stored values as well as the order of writes.
 */
using Quillora.Engine;

namespace Quillora.Tests.GameData;

/// <summary>An in-memory store that also lists the keys written, in order.</summary>
internal sealed class RecordingStore : IPreferencesStore
{
    public readonly MemoryPreferencesStore Inner = new();
    /// <summary>
    /// A key set twice is listed twice; deletions leave no entry.
    /// </summary>
    public readonly List<string> Writes = new();

    /// <summary>
    /// Sorted by ordinal value, so a comparison does not depend on the order of writing.
    /// </summary>
    public IReadOnlyList<string> Keys => Inner.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => Inner.GetFloat(key, defaultValue);
    public void SetString(string key, string value) { Writes.Add(key); Inner.SetString(key, value); }
    public void SetInt(string key, int value) { Writes.Add(key); Inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add(key); Inner.SetFloat(key, value); }
    public bool HasKey(string key) => Inner.HasKey(key);
    public void DeleteKey(string key) => Inner.DeleteKey(key);
    public void DeleteAll() => Inner.DeleteAll();
}
