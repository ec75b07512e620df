using Quillora.Engine;

namespace Quillora;

/// <summary>What a crash report says about the game at the moment of the error: the screen and the level.</summary>
public static class CrashContext
{
    public static List<(string Name, string Value)> Describe()
    {
        var lines = new List<(string, string)> { ("game", Application.productName + " " + Application.version) };
        lines.Add(("screen", Safe(Screen_Name)));
        lines.Add(("level", Safe(Level_Name)));
        lines.Add(("frame", Safe(() => Time.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        return lines;
    }

    /// <summary>The screen on top: the last one opened that is still there, else the home screen.</summary>
    static string Screen_Name()
    {
        var open = GameDataManager.inst?.activeScreenList.LastOrDefault(s => s != null);
        if (open != null) return open.name;
        return GameManager.inst?.homeScreen is { activeSelf: true } home ? home.name : "none";
    }

    static string Level_Name()
    {
        var last = GameDataManager.inst?.Game_Current_Data.last_Played_Levels;
        if (last == null) return "none";
        string where = $"{last.Mode}/{last.FileName}/{last.LevelNumber}";
        return GamePlayScreenController.inst != null ? where + " (playing)" : where + " (last played)";
    }

    // The report is written whatever state the game is in.
    static string Safe(Func<string> read)
    {
        try { return read(); }
        catch (Exception e) { return "unknown (" + e.GetType().Name + ")"; }
    }
}
