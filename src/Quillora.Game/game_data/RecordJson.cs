using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quillora.Engine;
using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora;

/// <summary>
/// JSON text of the stored records: public fields in declaration order, indented, maps in their own
/// order, floats in shortest round-trip form. Reading ignores unknown members and leaves missing ones
/// at their defaults.
/// </summary>
public static class RecordJson
{
    /// <summary>The records' options; their only resolver is the generated <see cref="StoredJsonContext"/>.</summary>
    internal static readonly JsonSerializerOptions Options = new StoredJsonContext(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    }).Options;

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Type_Info<T>());

    /// <summary>
    /// Writes and reads back a default game record, so that the first real one (which the start-up
    /// waits for) does not also pay for loading the serializer and making its options. For a thread of
    /// its own while a program starts; it changes nothing and never throws.
    /// </summary>
    public static void WarmUp()
    {
        try { TryRead<PreferenceManager.Game_Current_Data>(Serialize(new PreferenceManager.Game_Current_Data()), out _); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
    }

    /// <summary>Reads a stored record; false when the text is not a JSON object of that shape.</summary>
    public static bool TryRead<T>(string text, [NotNullWhen(true)] out T? value) where T : class
    {
        value = null;
        // Outside the catch: a record type left out of the context is a fault of the game, not of the text.
        var info = Type_Info<T>();
        try
        {
            value = JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (NotSupportedException)
        {
            return false;
        }
        return value != null;
    }

    /// <summary>The generated metadata of a record type; NotSupportedException when the context lacks it.</summary>
    static JsonTypeInfo<T> Type_Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    /// <summary>A game record from stored text; null members that the game relies on are put back to defaults.</summary>
    public static bool TryReadGameData(string text, [NotNullWhen(true)] out PreferenceManager.Game_Current_Data? record)
    {
        if (!TryRead(text, out record)) return false;
        record.last_Played_Levels ??= new PreferenceManager.Last_Played_Levels();
        return true;
    }

    /// <summary>A progress table from stored text; a null pack or level entry makes it unreadable.</summary>
    public static bool TryReadModeTable(string text, [NotNullWhen(true)] out ModeTable? table)
    {
        if (!TryRead(text, out table)) return false;
        foreach (var pack in table.Values)
            if (pack == null || pack.Values.Any(level => level == null))
            {
                table = null;
                return false;
            }
        return true;
    }

    /// <summary>
    /// Keeps an unreadable stored text under "key.unreadable" before the key is overwritten with a
    /// default, so a damaged record can still be looked at or mended.
    /// </summary>
    public static void Keep_Unreadable(string key, string text) =>
        Keep_Aside(key, text, "could not be read; replaced by the default");

    /// <summary>Keeps the stored text under "key.unreadable" and says why in one warning.</summary>
    public static void Keep_Aside(string key, string text, string why)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        Prefs.SetString(key + Unreadable_Suffix, text);
        Log.Warning($"stored \"{key}\" {why}, old text kept under \"{key}{Unreadable_Suffix}\"");
    }

    /// <summary>
    /// The stored value of a key as text, whatever type it was written with (a record stored as a
    /// number is still kept aside); null when the key is absent.
    /// </summary>
    public static string? Stored_Text(string key)
    {
        if (!Prefs.HasKey(key)) return null;
        if (Prefs.GetString(key, null!) is { } text) return text;
        // A typed store answers the default only for values of other types: two defaults tell them apart.
        int i = Prefs.GetInt(key, 1);
        if (i == Prefs.GetInt(key, 2)) return i.ToString(CultureInfo.InvariantCulture);
        float f = Prefs.GetFloat(key, 1f);
        if (f.Equals(Prefs.GetFloat(key, 2f))) return f.ToString("R", CultureInfo.InvariantCulture);
        return "";
    }

    public const string Unreadable_Suffix = ".unreadable";
}
