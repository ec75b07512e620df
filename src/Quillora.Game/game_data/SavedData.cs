using Quillora.Engine;

namespace Quillora;

/// <summary>The cached more-games catalogue text.</summary>
public static class SavedData
{
    public const string Key = "JsonDataString";

    /// <summary>The stored catalogue text, "" when none; setting it stores it.</summary>
    public static string jsonDataString
    {
        get => Prefs.GetString(Key, "");
        set => Prefs.SetString(Key, value ?? "");
    }
}
