using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// Lowers the scheduling priority of the calling thread, for work that may wait for the threads the
/// player waits for (.NET's own thread priorities do nothing on Linux). Where the system has no
/// such call, the thread simply keeps its priority.
/// </summary>
static partial class BackgroundThread
{
    const int PrioProcess = 0;
    /// <summary>A nice value: the thread still gets every core the others leave idle.</summary>
    const int Nice = 10;

    public static void Lower()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // On Linux a thread's id names it alone to setpriority.
            _ = setpriority(PrioProcess, gettid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial int setpriority(int which, int who, int prio);
}
