using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// Ends a run of the game the way a quit does when the system asks it to stop (Ctrl+C, SIGTERM,
/// SIGHUP), and on an error that no game code caught keeps the first one, writes a crash report
/// into the data folder, lets the quit save the game and says so in one line.
/// </summary>
public sealed class RunGuard : IRunGuard, IDisposable
{
    /// <summary>The exit code of a run that ended on an unhandled error.</summary>
    public const int Crash_Exit = 70;

    readonly string? _dataFolder;
    readonly List<PosixSignalRegistration> _signals = new();
    volatile bool _stop;
    Exception? _crash;
    List<(string Name, string Value)>? _context;

    /// <param name="dataFolder">Where crash reports go; null prints the report on standard error.</param>
    public RunGuard(string? dataFolder)
    {
        _dataFolder = dataFolder;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    // The loop sees the request after its frame and quits as the window's close does.
                    c.Cancel = true;
                    _stop = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool StopRequested => _stop;
    public Exception? Crash => Volatile.Read(ref _crash);
    public bool ShouldEnd => _stop || Crash != null;

    /// <summary>Asks the run to end after this frame, as a signal does.</summary>
    public void RequestStop() => _stop = true;

    public void Watch(Scene scene) => scene.ExceptionHandler = Failed;

    public void Failed(Exception error) => Interlocked.CompareExchange(ref _crash, error, null);

    public void Ending(Scene scene)
    {
        if (Crash == null || _context != null) return;
        scene.MakeCurrent();
        _context = CrashContext.Describe();
    }

    /// <summary>
    /// After the scene has quit: for a run that ended on an error, writes the crash report and the
    /// one line about it, and returns <see cref="Crash_Exit"/>; otherwise returns <paramref name="exit"/>.
    /// </summary>
    public int Finish(int exit, TextWriter? err = null)
    {
        var crash = Crash;
        if (crash == null) return exit;
        err ??= Console.Error;
        var context = _context ?? [];
        string saved = (Prefs.Store as IPreferencesStoreHealth)?.WriteFailure is { } why
            ? $"progress could not be saved ({why})" : "progress was saved";
        string where;
        if (_dataFolder != null && CrashReports.Write(_dataFolder, crash, context, DateTime.Now) is { } file)
            where = "crash report: " + file;
        else
        {
            err.Write(CrashReports.Text(crash, context, DateTime.Now));
            where = _dataFolder == null ? "crash report above" : "the crash report could not be written, so it is above";
        }
        err.WriteLine($"quillora: the game stopped on an error it did not expect ({crash.GetType().Name}: {crash.Message}); {saved}; {where}");
        return Crash_Exit;
    }

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
    }
}
