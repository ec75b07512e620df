using Quillora.Engine;
using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora;

/// <summary>
/// Reading a mode's progress table afresh from the store, as every pack and level button does when it
/// starts: the fifty buttons of a list start in the same frame, so within one frame a table whose
/// stored text has not changed is read once and shared. A new frame, or a new text, reads it again.
/// </summary>
public static class StoredTables
{
    static Scene? scene;
    static int frame = -1;
    static string key = "", text = "";
    static ModeTable? table;

    public static ModeTable Read(GameDataManager.Mode mode)
    {
        string k = mode.ToString();
        string stored = Prefs.HasKey(k) ? Prefs.GetString(k, "") : "";
        int now = Time.frameCount;
        if (table != null && ReferenceEquals(scene, Scene.Current) && now == frame && k == key && stored.Length > 0 && stored == text) return table;
        table = LoadManager.Get_Current_Mode_Data(mode);
        scene = Scene.Current;
        frame = now;
        key = k;
        text = Prefs.GetString(k, "");
        return table;
    }

    /// <summary>Forgets the shared reading (a new scene starts).</summary>
    public static void Forget()
    {
        scene = null;
        table = null;
        text = key = "";
        frame = -1;
    }
}
