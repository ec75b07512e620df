using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The player's own settings for how the game looks and moves, kept in the store under
/// "PlayerSettings" (apart from the game record, whose form is fixed): the UI scale for text and
/// buttons (100, 125 or 150 %), reduced motion (no shakes, bursts or looping hands; pop-ups fade
/// in and out instead of scaling) and high-contrast marks (turnable and fixed blocks marked by shape
/// as well as colour, star slots outlined). None of them changes how a level plays. A stored text
/// that cannot be read, or a scale the game does not offer, is kept aside and the defaults are used.
/// </summary>
public static class PlayerSettings
{
    public const string Key = "PlayerSettings";

    /// <summary>The UI scales offered, in percent.</summary>
    public static readonly int[] Scales = [100, 125, 150];

    public sealed class Record
    {
        public int uiScale = 100;
        public bool reduceMotion;
        public bool highContrast;
    }

    static Record? current;
    static IPreferencesStore? readFrom;

    /// <summary>The settings of the store in use, read from it once.</summary>
    public static Record Current
    {
        get
        {
            if (current == null || !ReferenceEquals(readFrom, Prefs.Store))
            {
                readFrom = Prefs.Store;
                current = Read();
            }
            return current;
        }
    }

    public static float Ui_Scale => Current.uiScale / 100f;
    public static bool Reduce_Motion => Current.reduceMotion;
    public static bool High_Contrast => Current.highContrast;

    static Record Read()
    {
        if (RecordJson.Stored_Text(Key) is not { } text) return new Record();
        if (!RecordJson.TryRead<Record>(text, out var r))
        {
            RecordJson.Keep_Unreadable(Key, text);
            Prefs.DeleteKey(Key);
            return new Record();
        }
        if (Array.IndexOf(Scales, r.uiScale) < 0)
        {
            RecordJson.Keep_Aside(Key, text, $"asks for a UI scale of {r.uiScale} %, which the game does not offer; 100 % is used");
            r.uiScale = 100;
            Save(r);
        }
        return r;
    }

    /// <summary>Stores the settings at once (every set is its own committed write).</summary>
    public static void Save(Record r)
    {
        current = r;
        readFrom = Prefs.Store;
        Prefs.SetString(Key, RecordJson.Serialize(r));
    }

    /// <summary>The next scale of the three, round again after 150 %.</summary>
    public static int Next_Scale(int percent)
    {
        int i = Array.IndexOf(Scales, percent);
        return Scales[(i + 1) % Scales.Length];
    }

    /// <summary>Forgets what was read (a new scene, perhaps on another store).</summary>
    public static void Forget()
    {
        current = null;
        readFrom = null;
    }
}
