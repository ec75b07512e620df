using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// Asks the X server whether it answers before the window library is started: raylib goes on
/// past a display it could not open and crashes the process inside its own start-up.
/// </summary>
static partial class DisplayProbe
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// False (with the reason) when there is no display, or $DISPLAY names one that does not answer.
    /// Otherwise the probe's connection stays open in <paramref name="held"/> until <see cref="Release"/>,
    /// to be let go once the window has its own: an X server left with no client resets itself, and
    /// one of the game's own (Xvfb, a bare session) would keep the window waiting while it does.
    /// </summary>
    public static bool Reachable(out string why, out IntPtr held)
    {
        why = "";
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
            why = "is there a display?";
            return false;
        }
        try
        {
            held = XOpenDisplay(IntPtr.Zero);
            if (held == IntPtr.Zero)
            {
                why = $"the display {display} does not answer";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no X library to ask: let the window library try
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Spares the window library the locale's compose table (half a megabyte of dead-key rules that
    /// X reads a character at a time when the window's input method opens, tens of milliseconds):
    /// the game reads keys, not typed text. A table the player chose is left as it is. Only the
    /// process's own environment changes; programs the game starts get the one it was given.
    /// </summary>
    public static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetEnv("XCOMPOSEFILE", "/dev/null", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Closes the connection <see cref="Reachable"/> kept (none is nothing to do).</summary>
    public static void Release(ref IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
        held = IntPtr.Zero;
    }
}
