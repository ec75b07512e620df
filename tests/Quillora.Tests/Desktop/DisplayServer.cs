using System.Diagnostics;

namespace Quillora.Tests.Desktop;

/// <summary>
/// A display for window tests: the session's own ($DISPLAY), or an Xvfb server started here and
/// stopped when the tests end. <see cref="Unavailable"/> says why there is none.
/// </summary>
public static class DisplayServer
{
    static readonly Lazy<(string? Display, string? Why)> Found = new(Find);
    static Process? _xvfb;

    public static string? Display => Found.Value.Display;
    public static string? Unavailable => Found.Value.Why;

    /// <summary>The display to use; a test that gets here without one fails, saying why.</summary>
    public static string Require() =>
        Display ?? throw new InvalidOperationException("needs a window: " + Unavailable);

    static (string?, string?) Find()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, null);
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb", "/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return (null, "no display ($DISPLAY is unset) and no Xvfb to start one");
        for (int n = 90 + Environment.ProcessId % 500; ; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited) { if (n > 1000) return (null, "Xvfb would not start"); continue; }
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", null);
        }
    }

    static void Stop()
    {
        try { if (_xvfb is { HasExited: false }) _xvfb.Kill(); } catch (InvalidOperationException) { }
    }
}

/// <summary>
/// A test that needs a window. It always runs: without a display it fails, saying why (the window
/// tests need $DISPLAY or Xvfb, which CI installs), rather than passing by being left out.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute;

/// <summary>A table of cases that need a window; run as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute;
