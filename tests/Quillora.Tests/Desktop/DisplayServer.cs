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
/// A test that needs a window. CI installs Xvfb, so there the test always runs (and fails, saying why,
/// if no display can be had); on a developer's machine with neither a display nor Xvfb it is skipped.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!ci && DisplayServer.Unavailable is { } why) Skip = "needs a window (install xvfb): " + why;
    }
}

/// <summary>A table of cases that need a window; skipped and run as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!ci && DisplayServer.Unavailable is { } why) Skip = "needs a window (install xvfb): " + why;
    }
}
