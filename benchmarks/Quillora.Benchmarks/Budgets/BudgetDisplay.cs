/*
 * Gives the window rows an X display name to pass to the programs they start. Require prefers the
 * session's own display, and otherwise tries display numbers one after another with an Xvfb
 * server. The answer is kept in a static field, so later calls return it at once, and a server
 * started here is killed when the process exits.
 */
using System.Diagnostics;

namespace Quillora.Benchmarks.Budgets;

/// <summary>
/// The display the window rows run under: the session's own ($DISPLAY), or an Xvfb server started
/// for this run and stopped when it ends.
/// </summary>
public static class BudgetDisplay
{
    static string? _display;
    static Process? _xvfb;

    public static string Require()
    {
        if (_display != null) return _display;
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return _display = own;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb", "/bin/Xvfb" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("the window rows need a display: $DISPLAY is unset and there is no Xvfb to start (install xvfb)");
        // The first number tried depends on the process id, so runs side by side tend to start
        // apart: id 12345 gives 600 + 45 = 645.
        for (int n = 600 + Environment.ProcessId % 300; n < 1200; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Both pipes are redirected, so they must be drained: a full pipe would block the
            // server's writes.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            // A server that quit, perhaps because the number was taken meanwhile, sends the loop
            // on to the next number.
            if (p.HasExited) continue;
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { if (!_xvfb.HasExited) _xvfb.Kill(); } catch (InvalidOperationException) { } };
            return _display = $":{n}";
        }
        throw new InvalidOperationException("Xvfb would not start");
    }
}
