using System.Runtime.InteropServices;

namespace Marlivo.Desktop.Tests;

/// <summary>
/// Another X client's hand on a window, as a window manager or a user dragging its edge would have: finds the top-level
/// window of a process (its _NET_WM_PID) and moves or resizes it.
/// </summary>
internal static class X11Windows
{
    private const string X11 = "libX11.so.6";

    /// <summary>
    /// Waits for the process's window, lets it settle for <paramref name="settle"/> (the program places it itself first),
    /// then gives it this place and size; false when no window came in time.
    /// </summary>
    public static bool MoveResize(int pid, int x, int y, int width, int height, TimeSpan wait, TimeSpan settle)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        try
        {
            var until = DateTime.UtcNow + wait;
            while (DateTime.UtcNow < until)
            {
                if (Find(display, pid) is { } window)
                {
                    Thread.Sleep(settle);
                    XMoveResizeWindow(display, window, x, y, (uint)width, (uint)height);
                    XFlush(display);
                    return true;
                }
                Thread.Sleep(100);
            }
            return false;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static IntPtr? Find(IntPtr display, int pid)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", true);
        if (atom == IntPtr.Zero) return null;
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(display, window, atom, 0, 1, false, (IntPtr)6 /* XA_CARDINAL */, out _, out _, out var items, out _, out var data) != 0) continue;
                try
                {
                    if (items == 1 && Marshal.ReadInt32(data) == pid) return window;
                }
                finally
                {
                    if (data != IntPtr.Zero) XFree(data);
                }
            }
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XMoveResizeWindow(IntPtr display, IntPtr window, int x, int y, uint width, uint height);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
}
