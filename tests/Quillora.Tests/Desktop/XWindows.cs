/*
 * Finds windows by title on an X display and asks them to close, calling libX11 directly. Each
 * public method opens its own connection, walks the window tree from the root with Windows, reads
 * titles with Name and closes the connection in a finally. Window ids, atoms and struct offsets
 * are all handled as on 64-bit Linux, where a C long takes 8 bytes.
 */
using System.Runtime.InteropServices;

namespace Quillora.Tests.Desktop;

/// <summary>
/// A tiny X client for window tests: sends a window the close request a window manager sends when
/// the player clicks its close button (WM_DELETE_WINDOW), and nothing else.
/// </summary>
internal static class XWindows
{
    const string X11 = "libX11.so.6";
    const int ClientMessage = 33;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, IntPtr ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);

    /// <summary>Sends one close request to each window titled <paramref name="title"/>; returns how many got one.</summary>
    public static int RequestClose(string display, string title)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            // A zero for onlyIfExists makes the server create an atom it does not know yet.
            ulong protocols = XInternAtom(d, "WM_PROTOCOLS", 0), delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            int sent = 0;
            // XClientMessageEvent in the 192-byte XEvent: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = Marshal.AllocHGlobal(192);
            try
            {
                foreach (var w in Windows(d, XDefaultRootWindow(d)).Where(w => Name(d, w) == title))
                {
                    // AllocHGlobal does not clear its memory, and the fields not set below must be
                    // zero, so the buffer is wiped for each window.
                    for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
                    Marshal.WriteInt32(ev, 0, ClientMessage);
                    // The int fields are padded to 8 bytes: type at 0, serial at 8, send_event at
                    // 16 and display at 24 put the window at 32.
                    Marshal.WriteInt64(ev, 32, (long)w);
                    Marshal.WriteInt64(ev, 40, (long)protocols);
                    // Format 32 declares 32-bit items, yet Xlib keeps each in a long, hence the
                    // 64-bit write at 56.
                    Marshal.WriteInt32(ev, 48, 32);
                    Marshal.WriteInt64(ev, 56, (long)delete);
                    // With an event mask of 0 the event goes to the client that created the
                    // window.
                    XSendEvent(d, w, 0, 0, ev);
                    sent++;
                }
            }
            finally { Marshal.FreeHGlobal(ev); }
            // XSendEvent only queues the event on this side; the flush passes it to the server.
            XFlush(d);
            return sent;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Whether a window titled <paramref name="title"/> is on the display.</summary>
    public static bool Exists(string display, string title)
    {
        var d = XOpenDisplay(display);
        // No display counts as no window here, whereas RequestClose throws.
        if (d == IntPtr.Zero) return false;
        try { return Windows(d, XDefaultRootWindow(d)).Any(w => Name(d, w) == title); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// Windows without a title are listed as "?", so the result has one entry for each window
    /// found.
    /// </summary>
    public static List<string> Names(string display)
    {
        var d = XOpenDisplay(display);
        try { return Windows(d, XDefaultRootWindow(d)).Select(w => Name(d, w) ?? "?").ToList(); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// Returns w followed by all its descendants, depth first. The root's direct children are not
    /// enough, because a window manager may wrap a game's window in a frame of its own. If the
    /// query fails, only w is returned.
    /// </summary>
    static IEnumerable<ulong> Windows(IntPtr d, ulong w)
    {
        var all = new List<ulong> { w };
        if (XQueryTree(d, w, out _, out _, out var kids, out uint n) != 0 && kids != IntPtr.Zero)
        {
            // The ids are copied out first so that the X array can be freed before the recursion.
            var list = new List<ulong>();
            for (int i = 0; i < n; i++) list.Add((ulong)Marshal.ReadInt64(kids, i * 8));
            XFree(kids);
            foreach (var k in list) all.AddRange(Windows(d, k));
        }
        return all;
    }

    /// <summary>
    /// Gives null for a window without a title, which never equals a searched title. Xlib allocates
    /// the name, so it is freed once converted.
    /// </summary>
    static string? Name(IntPtr d, ulong w)
    {
        if (XFetchName(d, w, out var p) == 0 || p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { XFree(p); }
    }
}
