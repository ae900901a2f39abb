using System.Runtime.InteropServices;
using Marlivo.Engine.Raylib;

namespace Marlivo.Desktop.Tests;

/// <summary>A click pressed and released within one frame, as the X server delivers it, still counts.</summary>
public class ClickWatcherTests
{
    [Theory]
    // pressed, released, down (raylib), raw presses, raw releases, over the window → pressed, released
    [InlineData(false, false, false, 1, 1, true, true, true)]    // the whole click between two polls
    [InlineData(false, false, false, 2, 2, true, true, true)]
    [InlineData(false, false, false, 1, 1, false, false, false)] // a click on another window
    [InlineData(true, false, true, 1, 0, true, true, false)]     // raylib saw the press
    [InlineData(false, true, false, 0, 1, true, false, true)]    // raylib saw the release
    [InlineData(false, false, true, 1, 1, true, false, false)]   // down again already: raylib reports the new press
    [InlineData(false, false, false, 0, 0, true, false, false)]
    public void TheFrame_TakesTheClickRaylibMissed_AndOnlyThat(bool pressed, bool released, bool down, int presses, int releases, bool over,
        bool wantPressed, bool wantReleased)
        => Assert.Equal((wantPressed, wantReleased), X11ClickWatcher.Merge(pressed, released, down, presses, releases, over));

    [Fact]
    public void APressAndReleaseSentTogether_AreBothCounted()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("DISPLAY is not set: run the tests with `bash tools/test.sh`, which gives them a virtual display (xvfb-run -a)");
        using var watcher = X11ClickWatcher.TryOpen();
        Assert.NotNull(watcher);
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            XSync(display, false);
            var counted = (0, 0);
            for (var i = 0; i < 50 && counted != (1, 1); i++)
            {
                Thread.Sleep(20);
                var (p, r) = watcher!.Drain();
                counted = (counted.Item1 + p, counted.Item2 + r);
            }
            Assert.Equal((1, 1), counted);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
}
