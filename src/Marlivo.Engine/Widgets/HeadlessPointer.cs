namespace Marlivo.Engine.Widgets;

/// <summary>Pointer gestures for tests, in canvas units; each runs one frame (the routing sees the last frame's layout).</summary>
public static class HeadlessPointer
{
    private static void Set(HeadlessHost host, Vector2 canvasPoint, bool down, bool pressed, bool released)
    {
        var input = host.Runtime.Input;
        input.PointerPosition = WidgetSystem.CanvasToWindow(canvasPoint, input.WindowSize);
        input.PointerDown = down;
        input.PointerPressed = pressed;
        input.PointerReleased = released;
    }

    public static void PointerMove(this HeadlessHost host, Vector2 canvasPoint)
    {
        Set(host, canvasPoint, host.Runtime.Input.PointerDown, false, false);
        host.RunFrame();
    }

    public static void PointerPress(this HeadlessHost host, Vector2 canvasPoint)
    {
        Set(host, canvasPoint, true, true, false);
        host.RunFrame();
    }

    public static void PointerRelease(this HeadlessHost host, Vector2 canvasPoint)
    {
        Set(host, canvasPoint, false, false, true);
        host.RunFrame();
    }

    /// <summary>Moves there, presses and releases (three frames).</summary>
    public static void Tap(this HeadlessHost host, Vector2 canvasPoint)
    {
        host.PointerMove(canvasPoint);
        host.PointerPress(canvasPoint);
        host.PointerRelease(canvasPoint);
    }

    /// <summary>Taps the centre of an object as laid out in the last frame.</summary>
    public static void TapObject(this HeadlessHost host, string path)
    {
        if (host.Runtime.Clock.FrameCount == 0) host.RunFrame();
        host.Tap(host.Get(path).Transform.WorldCenter);
    }
}
