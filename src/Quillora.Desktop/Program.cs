using System.Diagnostics;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the data folder, settings or a file stood in the way, 2 a mistake on the command line, 70 an error the game did not expect.</summary>
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        LaunchOptions o;
        try
        {
            o = CommandLine.Parse(args);
            CommandLine.Check(o);
        }
        catch (UsageException e)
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
        // The game's diagnostic lines go to standard error, as the one line of every failure does.
        Log.Sink = line => Console.Error.WriteLine(line);
        try
        {
            if (o.ArtSheet != null) return Tools.WriteArtSheet(o.ArtSheet);
            if (o.SoundDump != null) return Tools.WriteSoundDump(o.SoundDump);
            if (o.Headless) return GameRun.Headless(o, args);
            return new DesktopHost(o, sinceStart).Run();
        }
        catch (UsageException e)
        {
            // A level named on the command line that the game does not have.
            Console.Error.WriteLine($"quillora: {e.Message}");
            return 2;
        }
        catch (SettingsException e)
        {
            // A broken settings.json in the data folder: say where and what, and leave it as it is.
            Console.Error.WriteLine($"quillora: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            // The data folder or the store file cannot be used, or a file named on the command line.
            Console.Error.WriteLine($"quillora: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Before the game runs (an error inside a frame is the run's guard's): the whole story, then one line.
            Console.Error.WriteLine(e);
            Console.Error.WriteLine($"quillora: the game could not start because of an error it did not expect ({e.GetType().Name}: {e.Message})");
            return RunGuard.Crash_Exit;
        }
    }
}
