using System.Diagnostics;
using Raylib_cs;

namespace Quillora.EmptyWindow;

/// <summary>
/// The baseline of the start-up and memory budgets: a raylib program that does nothing else. It
/// opens a window as the game does (same size and flags), clears it for --frames N frames paced at
/// 60 Hz, and closes it. With --peak it prints its peak resident memory at the end.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 1;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out frames) || frames < 1))
        {
            Console.Error.WriteLine("--frames takes a whole number of at least 1");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "empty");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(11, 34, 39, 255));
            Raylib.EndDrawing();
            double next = (i + 1) / 60.0;
            while (i + 1 < frames && clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
        Raylib.CloseWindow();
        if (args.Contains("--peak")) Console.WriteLine($"peak memory {PeakMegabytes():F1} MB");
        return 0;
    }

    /// <summary>The most resident memory this process has had (the kernel's high-water mark).</summary>
    static double PeakMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0]) / 1024;
        return double.NaN;
    }
}
