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
            CommandLine.Check(o);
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
            if (o.Headless) return GameRun.Headless(o, args);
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
}
