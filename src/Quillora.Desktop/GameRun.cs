using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Starts the game itself: on the saved record's level, on --play's level, or with --autoplay.</summary>
public static class GameRun
{
    public static PlaySession Session(LaunchOptions o)
    {
        if (o.AutoPlay != null) return PlaySession.Level(o.AutoPlay, autoplay: true, withHint: o.WithHint);
        if (o.Play != null) return PlaySession.Level(o.Play, autoplay: false);
        return PlaySession.Last_Played();
    }

    /// <summary>
    /// No window and no sound, frames as fast as they go. The saved data stays untouched unless a
    /// data folder is named with --data-dir.
    /// </summary>
    public static int Headless(LaunchOptions o, string[] args)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? folder = o.DataDir != null ? DataFolder.Ensure(args) : null;
        GameSettings.Load(folder);
        MainScene.Use_Game_Sounds();
        var session = Session(o);
        using var store = folder != null ? new SqlitePreferencesStore(folder) : null;
        int exit = session.Run_Headless(store ?? (IPreferencesStore)new MemoryPreferencesStore(), o.Frames, out int frames);
        // An autoplay prints its one result line and nothing more.
        if (session.ResultLine == null) Console.WriteLine($"ran {frames} frames headless in {clock.ElapsedMilliseconds} ms");
        return exit;
    }
}
