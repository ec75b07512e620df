using System.Text.Json;

namespace Quillora.Engine;

/// <summary>
/// Addresses, ids and switches: packaged defaults (a JSON object) with the top-level keys of
/// <c>settings.json</c> in the data folder laid over them.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    /// <summary>The override file that was read, or null.</summary>
    public static string? OverridePath { get; private set; }

    /// <summary>
    /// Loads the defaults and, when <paramref name="dataFolder"/> has a settings.json, its overrides.
    /// Every value is checked: against its rule when <paramref name="rules"/> has one for its key, and
    /// an override against the type of the packaged default it replaces. A broken file or a bad value
    /// throws <see cref="SettingsException"/> naming the file, the key and what is allowed; nothing is
    /// changed then. An override the game has no default or rule for is only warned about.
    /// </summary>
    public static void Load(string defaultsJson, string? dataFolder, IEnumerable<SettingRule>? rules = null)
    {
        const string packaged = "packaged settings";
        var defaults = Parse(defaultsJson ?? throw new ArgumentNullException(nameof(defaultsJson)), packaged);
        var byKey = new Dictionary<string, SettingRule>(StringComparer.Ordinal);
        foreach (var r in rules ?? []) byKey[r.Key] = r;
        var merged = new Dictionary<string, JsonElement>(defaults, StringComparer.Ordinal);
        var source = defaults.Keys.ToDictionary(k => k, _ => packaged, StringComparer.Ordinal);
        string? path = null;
        if (dataFolder != null)
        {
            var p = Path.Combine(dataFolder, FileName);
            if (File.Exists(p))
            {
                string text;
                try { text = File.ReadAllText(p); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new SettingsException($"{p}: cannot be read ({e.Message})", e);
                }
                foreach (var (k, v) in Parse(text, p))
                {
                    if (!defaults.ContainsKey(k) && !byKey.ContainsKey(k)) Log.Warning($"{p}: \"{k}\" is not a setting of the game; ignored");
                    merged[k] = v;
                    source[k] = p;
                }
                path = p;
            }
        }
        foreach (var (k, v) in merged)
        {
            if (byKey.TryGetValue(k, out var rule))
            {
                if (!rule.Accepts(v)) throw new SettingsException($"{source[k]}: \"{k}\" is {v.GetRawText()}, but must be {rule.Allowed}");
            }
            else if (source[k] != packaged && defaults.TryGetValue(k, out var d) && Kind(d) != Kind(v))
                throw new SettingsException($"{source[k]}: \"{k}\" is {v.GetRawText()}, but must be {Kind(d)} (like the packaged {d.GetRawText()})");
        }
        _values = merged;
        OverridePath = path;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => "null",
    };

    /// <summary>Loads settings from one JSON object only (tests).</summary>
    public static void LoadJson(string json) => Load(json, null);

    private static Dictionary<string, JsonElement> Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"{source}: the settings must be a JSON object");
            var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) d[p.Name] = p.Value.Clone();
            return d;
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{source}: not valid JSON ({e.Message})", e);
        }
    }

    public static bool Has(string key) => _values.ContainsKey(key);

    public static bool TryGet(string key, out JsonElement value) => _values.TryGetValue(key, out value);

    public static string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => defaultValue,
        };
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out i)) return i;
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) return f;
        return defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(v.GetString(), out var b) => b,
            JsonValueKind.Number when v.TryGetInt32(out var n) => n != 0,
            _ => defaultValue,
        };
    }

    /// <summary>A JSON object of strings (e.g. identifier -> program), empty when absent or not an object.</summary>
    public static IReadOnlyDictionary<string, string> GetStringMap(string key)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (_values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Object)
            foreach (var p in v.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) d[p.Name] = p.Value.GetString()!;
        return d;
    }

    /// <summary>A JSON array of strings, empty when absent.</summary>
    public static IReadOnlyList<string> GetStringList(string key)
    {
        var l = new List<string>();
        if (_values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Array)
            foreach (var e in v.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String) l.Add(e.GetString()!);
        return l;
    }
}

/// <summary>
/// What one setting may hold: <paramref name="Allowed"/> says it in words for the message ("a whole
/// number from 4 to 10"), <paramref name="Accepts"/> checks a value.
/// </summary>
public sealed record SettingRule(string Key, string Allowed, Func<JsonElement, bool> Accepts)
{
    /// <summary>A whole number from min to max.</summary>
    public static SettingRule Int(string key, int min, int max) => new(key, $"a whole number from {min} to {max}",
        v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max);

    /// <summary>A text the check accepts.</summary>
    public static SettingRule Text(string key, string allowed, Func<string, bool> check) => new(key, allowed,
        v => v.ValueKind == JsonValueKind.String && check(v.GetString()!));
}

public sealed class SettingsException : Exception
{
    public SettingsException(string message, Exception? inner = null) : base(message, inner) { }
}
