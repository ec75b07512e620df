/*
 * Holds preferences in a dictionary, each value tagged with the type it was written with. A read
 * answers only when that tag matches and otherwise gives the caller's default; a write replaces
 * value and type together.
 */
namespace Quillora.Engine;

/// <summary>In-memory store with the same typed behaviour as the SQLite store (for tests).</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    /// <summary>
    /// Ordinal comparison makes "Volume" and "volume" two separate keys.
    /// </summary>
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Text is non-null here because SetString refuses null.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out var v) && v.Type == PrefType.String ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var v) && v.Type == PrefType.Int ? (int)v.Integer : defaultValue;

    /// <summary>
    /// Widening to double on write loses nothing, so the cast returns the same float.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var v) && v.Type == PrefType.Float ? (float)v.Real : defaultValue;

    public void SetString(string key, string value) => _values[Check(key)] = PrefValue.Of(value ?? throw new ArgumentNullException(nameof(value)));
    /// <summary>
    /// After SetInt("a", 5) over a string, GetString("a") returns its default though HasKey("a") is
    /// true.
    /// </summary>
    public void SetInt(string key, int value) => _values[Check(key)] = PrefValue.Of(value);
    public void SetFloat(string key, float value) => _values[Check(key)] = PrefValue.Of(value);
    public bool HasKey(string key) => _values.ContainsKey(Check(key));
    public void DeleteKey(string key) => _values.Remove(Check(key));
    public void DeleteAll() => _values.Clear();

    /// <summary>Keys currently held (a snapshot).</summary>
    public IReadOnlyList<string> Keys => _values.Keys.ToArray();

    /// <summary>
    /// SqlitePreferencesStore calls this too, so both stores reject a null key alike; an empty key
    /// passes.
    /// </summary>
    internal static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
