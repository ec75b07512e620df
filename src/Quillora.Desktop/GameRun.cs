using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Starts the game itself: at the splash over the home screen, on --play's level or --open's screen, with --autoplay, or on the tour.</summary>
public static class GameRun
{
    /// <exception cref="UsageException">--play or --autoplay names a level the game does not have, or --open a screen it does not have</exception>
    public static PlaySession Session(LaunchOptions o)
    {
        try
        {
            if (o.SessionMode != null) return PlaySession.Autoplay_Session(o.SessionMode, o.SessionLevels);
            if (o.AutoPlay != null) return PlaySession.Level(o.AutoPlay, autoplay: true, fromHome: o.FromHome, withHint: o.WithHint);
            if (o.Play != null) return PlaySession.Level(o.Play, autoplay: false);
            if (o.Daily != null) return PlaySession.Daily(o.Daily);
            if (o.Open != null) return PlaySession.Open(o.Open);
        }
        catch (ArgumentException e)
        {
            throw new UsageException((o.SessionMode != null ? "--autoplay-session: " : o.AutoPlay != null ? "--autoplay: " : o.Play != null ? "--play: " : o.Daily != null ? "--daily: " : "") + e.Message);
        }
        if (o.Tour != null) return PlaySession.Tour();
        return PlaySession.Home();
    }

    /// <summary>
    /// No window and no sound, frames as fast as they go. The saved data stays untouched unless a
    /// data folder is named with --data-dir; then it is the game's for the run (a second game on it is refused).
    /// </summary>
    public static int Headless(LaunchOptions o, string[] args)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? folder = o.DataDir != null ? DataFolder.Ensure(args) : null;
        // Listening for Ctrl+C and the like from the start: a request before the first frame ends the run after it.
        using var guard = new RunGuard(folder);
        using var folderLock = folder != null ? DataFolderLock.Take(folder) : null;
        GameSettings.Load(folder);
        MainScene.Use_Game_Sounds();
        var session = Session(o);
        using var store = folder != null ? new SqlitePreferencesStore(folder) : null;
        int exit = session.Run_Headless(store ?? (IPreferencesStore)new MemoryPreferencesStore(), o.Frames, out int frames, guard: guard,
            platform: p =>
            {
                // The real game on no window: today's date, the machine's network and user; files only in a named data folder.
                p.Clock = () => DateTime.Now;
                p.IsNetworkReachable = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
                p.UserName = DesktopPlatformServices.Desktop_User_Name();
                p.DataFolder = folder;
            });
        exit = guard.Finish(exit);
        // An autoplay prints its result lines and nothing more.
        if (guard.Crash == null && session.ResultLine == null && session.kind != PlaySession.Kind.Session) Console.WriteLine($"ran {frames} frames headless in {clock.ElapsedMilliseconds} ms");
        return exit;
    }
}
