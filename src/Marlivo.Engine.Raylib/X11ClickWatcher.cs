using System.Runtime.InteropServices;

namespace Marlivo.Engine.Raylib;

/// <summary>
/// Counts left-button presses and releases as the X server reports them (XInput 2 raw events on the root window,
/// on a connection of its own). The window library keeps only the button's state between two polls, so a click whose
/// press and release arrive in one frame leaves no trace there; these counts still see it. Off (counts stay 0) where
/// there is no X display or no XInput 2.
/// </summary>
public sealed unsafe class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(24 * sizeof(long));

    public bool Active => _display != IntPtr.Zero;

    private X11ClickWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watcher on the display in DISPLAY, or null when there is none to watch (not X11, no XInput 2).</summary>
    public static X11ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var eventMask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11ClickWatcher(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens the X display <paramref name="name"/> and holds the connection in <paramref name="hold"/>; false when it
    /// does not open. True with nothing held when libX11 is not there to ask (the window library gets its own try).
    /// </summary>
    /// <remarks>
    /// Held until the window is up: an X server whose last client leaves resets, and a connection made during the
    /// reset fails.
    /// </remarks>
    public static bool TryHoldDisplay(string name, out IDisposable? hold)
    {
        hold = null;
        try
        {
            var display = XOpenDisplayNamed(name);
            if (display == IntPtr.Zero) return false;
            hold = new DisplayHold(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    private sealed class DisplayHold(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        var (presses, releases) = (0, 0);
        if (!Active) return (0, 0);
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            if (((XIRawEvent*)cookie->Data)->Detail == LeftButton)
            {
                if (cookie->Header.EvType == XiRawButtonPress) presses++;
                else if (cookie->Header.EvType == XiRawButtonRelease) releases++;
            }
            XFreeEventData(_display, cookie);
        }
        return (presses, releases);
    }

    /// <summary>
    /// The frame's press and release: the window library's, or a whole click it missed (press and release both came,
    /// it saw neither and the button is up) over the window.
    /// </summary>
    public static (bool Pressed, bool Released) Merge(bool pressed, bool released, bool down, int rawPresses, int rawReleases, bool overWindow)
    {
        if (pressed || released || down || !overWindow || rawPresses == 0 || rawReleases == 0) return (pressed, released);
        return (true, true);
    }

    public void Dispose()
    {
        if (Active) XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The fields every extension event starts with (40 bytes, so what follows keeps its place).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHeader Header;
        public uint Cookie;
        public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11, EntryPoint = "XOpenDisplay")] private static extern IntPtr XOpenDisplayNamed([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
