using System.Diagnostics;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        LaunchOptions o;
        try
        {
            o = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"quillora: {e.Message}");
            return 2;
        }
        if (o.Help)
        {
            Console.WriteLine(CommandLine.HelpText());
            return 0;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            if (o.ArtSheet != null) return Tools.WriteArtSheet(o.ArtSheet);
            if (o.SoundDump != null) return Tools.WriteSoundDump(o.SoundDump);
            if (o.Headless) return o.Play != null || o.AutoPlay != null ? GameRun.Headless(o, args) : RunHeadless(o);
            return new DesktopHost(o, sinceStart).Run();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"quillora: {e.Message}");
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"quillora: {e.Message}");
            return 1;
        }
        catch (SettingsException e)
        {
            // A broken settings.json in the data folder: say where and what, and leave it as it is.
            Console.Error.WriteLine($"quillora: {e.Message}");
            return 1;
        }
    }

    /// <summary>The same game with no window and no sound, frames as fast as they run.</summary>
    static int RunHeadless(LaunchOptions o)
    {
        var sw = Stopwatch.StartNew();
        string dataDir = DataFolder.Ensure(o.DataDir != null ? ["--data-dir", o.DataDir] : null);
        using var store = new SqlitePreferencesStore(dataDir);
        GameSettings.Load(dataDir);
        MainScene.Use_Game_Sounds();
        var session = GameRun.Session(o);
        using var host = new HeadlessHost(session.Build, store, new System.Numerics.Vector2(o.WindowWidth, o.WindowHeight));
        int frames = 0;
        while (!host.HasQuit && (o.Frames == 0 || frames < o.Frames))
        {
            session.Before_Tick();
            host.Tick();
            frames++;
        }
        host.Quit();
        foreach (var line in host.LogLines) Console.Error.WriteLine(line);
        Console.WriteLine($"ran {frames} frames headless in {sw.ElapsedMilliseconds} ms");
        return 0;
    }
}
