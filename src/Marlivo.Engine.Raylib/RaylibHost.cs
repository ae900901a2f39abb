using System.Numerics;
using Marlivo.Engine.Drawing;
using Marlivo.Engine.Widgets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Marlivo";
    /// <summary>Frame cap; 0 runs as fast as the machine can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    public bool Resizable { get; init; } = true;
    /// <summary>Where the window was last time (its top-left corner on the desktop); null centres it.</summary>
    public (int X, int Y)? Position { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>A PNG for the title bar and task switcher.</summary>
    public string? IconPath { get; init; }
    /// <summary>Let the window rest (a low frame rate) while nothing changes and no input comes; off for benchmarks.</summary>
    public bool RestWhenIdle { get; init; } = true;
    /// <summary>The clock the frames run on (<see cref="RaylibHost.CreateClock"/>), when the runtime was made before the host.</summary>
    public RealClock? Clock { get; init; }
    /// <summary>Picture files the first frames draw (the large ones): decoded while the window opens.</summary>
    public IReadOnlyList<string> Pictures { get; init; } = [];
    /// <summary>The regular face of the TTF that text is drawn in; its -Bold and -Black siblings are loaded when present.</summary>
    public required string FontPath { get; init; }
}

/// <summary>
/// The window: runs the engine loop on a real clock, feeds it mouse and keyboard input, draws the widgets' draw list,
/// plays sound and writes screenshots (F12, or one at exit). Opening the window comes first because the font atlas and
/// every texture live on the GPU; the runtime runs on <see cref="Clock"/>, <see cref="Audio"/> and
/// <see cref="TextMeasurer"/> (it may be built while the window opens and be handed them once it is up).
/// </summary>
public sealed class RaylibHost : IDisposable, IWindowControl
{
    /// <summary>Frames a second while the window rests.</summary>
    public const int RestingFps = 10;
    /// <summary>How often input is looked for while resting, so a press is never held back.</summary>
    private static readonly TimeSpan RestPoll = TimeSpan.FromMilliseconds(4);
    // A resting window that draws nothing new still repaints now and then (a window uncovered by another).
    private const double RestRepaint = 0.5;

    private readonly bool _restWhenIdle;
    private readonly IdleTracker _idle = new();
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private readonly List<int> _pendingKeys = new();
    private readonly X11ClickWatcher? _clicks;
    private readonly List<int> _pendingChars = new();
    private double _lastDraw = double.NegativeInfinity;
    private int _lastHash;
    private bool? _fullscreenRequest;
    private Vector2 _lastPointer;
    private (int W, int H) _tooSmall;
    private WindowPlacement _windowed;
    private bool _disposed;
    // raylib's own F12 capture writes screenshotNNN.png into the working directory as well; ours goes to the data
    // folder, so the duplicate is removed for a couple of frames after each F12.
    private readonly string _raylibShotFolder = Directory.GetCurrentDirectory();
    private DateTime _raylibShotSince;
    private int _raylibShotFrames;

    public RaylibHost(RaylibHostOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new StartupException("No display to open a window on (DISPLAY is not set); run under xvfb-run, or use --headless");
        // raylib's window library crashes the process on an X display that does not open; ask first.
        IDisposable? display = null;
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } x11
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11ClickWatcher.TryHoldDisplay(x11, out display))
            throw new StartupException($"Cannot open the display '{x11}' (DISPLAY); is the X server running? run under xvfb-run, or use --headless");
        using var heldUntilTheWindowIsUp = display;
        Clock = options.Clock ?? CreateClock();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The glyphs need no window: rasterised on a worker while the window opens.
        var fonts = FontSet.Prepare(options.FontPath);
        var textures = new TextureCache(options.Pictures);
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(options.Width, MinWidth), Math.Max(options.Height, MinHeight), options.Title);
        if (!RL.IsWindowReady()) throw new StartupException("The window could not be opened (no OpenGL display?)");
        _restWhenIdle = options.RestWhenIdle;
        try
        {
            RL.SetWindowMinSize(MinWidth, MinHeight);
            if (options.IconPath is { } icon) SetIcon(icon);
            PlaceWindow(options.Width, options.Height, options.Position);
            _windowed = CurrentPlacement();
            if (options.Fullscreen) ApplyFullscreen(true);
            // Esc belongs to the game (back, close a popup); only the close button ends the app.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(options.TargetFps);
            Fonts = new FontSet(fonts);
            Textures = textures;
            Renderer = new DrawListRenderer(Textures, Fonts);
            Audio = new RaylibAudio();
            _clicks = X11ClickWatcher.TryOpen();
        }
        catch
        {
            Fonts?.Dispose();
            textures.Dispose();
            RL.CloseWindow();
            throw;
        }
    }

    // 0.375 of the 1080 x 1920 canvas: body text (44 units) stays 16 pixels high, and a 768-pixel screen still fits it.
    public const int MinWidth = 405, MinHeight = 720;

    /// <summary>Where a window sits on the desktop and how big it is (without borders).</summary>
    public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

    public RealClock Clock { get; }

    // A resting window steps 0.1 s a frame; the default cap would lose time there.
    public static RealClock CreateClock() => new() { MaxDelta = 0.25f };
    public RaylibAudio Audio { get; }
    public FontSet Fonts { get; }
    public ITextMeasurer TextMeasurer => Fonts;
    public TextureCache Textures { get; }
    public DrawListRenderer Renderer { get; }
    public long FramesRun { get; private set; }
    /// <summary>Frames drawn to the screen (a resting window skips the ones that show nothing new).</summary>
    public long FramesDrawn { get; private set; }
    /// <summary>The window is resting: nothing changed and no input came for a while.</summary>
    public bool Resting { get; private set; }
    /// <summary>Called after each frame that was drawn to the screen (start-up timing).</summary>
    public Action? FrameDrawn { get; set; }

    public bool Fullscreen { get; private set; }

    /// <summary>The window as it was last seen outside full screen: what is remembered for the next start.</summary>
    public WindowPlacement Windowed => _windowed;

    public void SetFullscreen(bool on) => _fullscreenRequest = on;

    /// <summary>
    /// Runs frames until the game quits, the window is closed or <paramref name="maxFrames"/> have run.
    /// With <paramref name="screenshotAtExit"/>, the last frame is drawn once more and written there as a PNG.
    /// </summary>
    public void Run(Runtime runtime, WidgetSystem widgets, long? maxFrames = null, string? screenshotAtExit = null)
    {
        while (!runtime.QuitRequested && (maxFrames is not { } max || FramesRun < max))
            if (!Step(runtime, widgets)) break;
        if (screenshotAtExit is not null)
        {
            RL.BeginDrawing();
            Renderer.Draw(widgets.DrawList);
            Capture(screenshotAtExit);
            RL.EndDrawing();
        }
        runtime.Shutdown();
    }

    /// <summary>
    /// One frame: input, the game, the draw. While the window rests (nothing drawn changed and no input came for
    /// <see cref="IdleTracker.IdleAfter"/>) frames run at <see cref="RestingFps"/> and only a changed picture is drawn;
    /// input ends the wait at once. False when the window was closed.
    /// </summary>
    public bool Step(Runtime runtime, WidgetSystem widgets)
    {
        if (RL.WindowShouldClose())
        {
            runtime.Quit();
            return false;
        }
        var frameStart = _watch.Elapsed.TotalSeconds;
        var input = ReadInput(runtime.Input, out var screenshotKey);
        if (_fullscreenRequest is { } wanted)
        {
            _fullscreenRequest = null;
            ApplyFullscreen(wanted);
            input = true;
        }
        if (!Fullscreen)
        {
            KeepWindowReadable();
            _windowed = CurrentPlacement();
        }
        runtime.Frame();
        Audio.Update(runtime.Clock.DeltaTime);
        widgets.Render(runtime);
        var hash = widgets.DrawList.ContentHash();
        var changed = hash != _lastHash;
        _lastHash = hash;
        Resting = _restWhenIdle && _idle.Update(frameStart, input, changed);
        if (!Resting || changed || screenshotKey || frameStart - _lastDraw >= RestRepaint)
        {
            Draw(widgets, runtime, screenshotKey);
            _lastDraw = frameStart;
        }
        if (Resting) WaitForInput(frameStart + 1.0 / RestingFps);
        FramesRun++;
        return true;
    }

    private void Draw(WidgetSystem widgets, Runtime runtime, bool screenshotKey)
    {
        RL.BeginDrawing();
        Renderer.Draw(widgets.DrawList);
        if (screenshotKey)
        {
            Capture(ScreenshotPath(runtime.DataDirectory));
            if (_raylibShotFrames == 0) _raylibShotSince = DateTime.UtcNow.AddSeconds(-1);
            _raylibShotFrames = 3;
        }
        RL.EndDrawing();
        if (_raylibShotFrames > 0) RemoveRaylibScreenshots();
        FramesDrawn++;
        FrameDrawn?.Invoke();
    }

    /// <summary>Sleeps in short steps until <paramref name="until"/>, looking at the window's events after each; any input ends it.</summary>
    private void WaitForInput(double until)
    {
        while (!InputWaiting() && _watch.Elapsed.TotalSeconds < until)
        {
            Thread.Sleep(RestPoll);
            RL.PollInputEvents();
            Audio.Update(0);
        }
    }

    // Called right after events were polled: what they brought stays readable until the next poll.
    private bool InputWaiting()
    {
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _pendingKeys.Add(k);
        DrainChars();
        return _pendingKeys.Count > 0 || _pendingChars.Count > 0 || RL.WindowShouldClose() || RL.IsWindowResized()
               || RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsMouseButtonReleased(MouseButton.Left)
               || RL.GetMouseWheelMove() != 0 || RL.GetMousePosition() != _lastPointer;
    }

    /// <summary>
    /// Copies raylib's input state of this frame into the engine's. True when anything came (a key, a press or
    /// release, the wheel, the pointer moving, the window resized); <paramref name="screenshot"/> when F12 asked for one.
    /// </summary>
    private bool ReadInput(InputState input, out bool screenshot)
    {
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var pointer = RL.GetMousePosition();
        var any = size != input.WindowSize || pointer != _lastPointer;
        _lastPointer = pointer;
        input.WindowSize = size;
        input.PointerPosition = pointer;
        input.PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left);
        // A click pressed and released between two polls: raylib keeps no trace of it, the X server's counts do.
        if (_clicks is not null)
        {
            var (presses, releases) = _clicks.Drain();
            var over = RL.IsWindowFocused() && pointer.X >= 0 && pointer.Y >= 0 && pointer.X < size.X && pointer.Y < size.Y;
            (input.PointerPressed, input.PointerReleased) =
                X11ClickWatcher.Merge(input.PointerPressed, input.PointerReleased, input.PointerDown, presses, releases, over);
        }
        input.Wheel = RL.GetMouseWheelMove();
        any |= input.PointerPressed || input.PointerReleased || input.Wheel != 0;
        screenshot = false;
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _pendingKeys.Add(k);
        foreach (var k in _pendingKeys)
        {
            any = true;
            var key = KeyMap.ToKey((KeyboardKey)k);
            if (key == Key.None) continue;
            if (key == Key.F12) screenshot = true;
            input.PressKey(key);
        }
        _pendingKeys.Clear();
        DrainChars();
        foreach (var c in _pendingChars)
        {
            any = true;
            input.Type(char.ConvertFromUtf32(c));
        }
        _pendingChars.Clear();
        return any;
    }

    // Typed text, kept until the frame reads it (a poll empties raylib's queue).
    private void DrainChars()
    {
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _pendingChars.Add(c);
    }

    private void ApplyFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        if (on) _windowed = CurrentPlacement();
        // Borderless over the whole monitor: no change of video mode, so switching is quick and safe on every system.
        RL.ToggleBorderlessWindowed();
        Fullscreen = on;
        if (!on) PlaceWindow(_windowed.Width, _windowed.Height, (_windowed.X, _windowed.Y));
        Log.Info(on ? "Full screen" : "Windowed");
    }

    /// <summary>
    /// The minimum size is only a hint to the window manager, which may ignore it (or there may be none): a window made
    /// smaller is set back to the minimum, and kept on its monitor, so the game never shrinks past readable text.
    /// </summary>
    private void KeepWindowReadable()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w >= MinWidth && h >= MinHeight) return;
        // A window manager that insists gets one line, not one a frame.
        var told = _tooSmall == (w, h);
        _tooSmall = (w, h);
        var (width, height) = (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        RL.SetWindowSize(width, height);
        var at = RL.GetWindowPosition();
        var (x, y) = OnMonitor((int)at.X, (int)at.Y, width, height);
        if (x != (int)at.X || y != (int)at.Y) RL.SetWindowPosition(x, y);
        if (!told) Log.Info($"Window {w} x {h} is below the smallest readable size; set to {width} x {height}");
    }

    /// <summary>The place nearest to (x, y) where the whole window fits on the current monitor (its top-left when it cannot).</summary>
    private static (int X, int Y) OnMonitor(int x, int y, int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var m = RL.GetMonitorPosition(monitor);
        int mx = (int)m.X, my = (int)m.Y, mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return (x, y);
        return (Math.Max(mx, Math.Min(x, mx + mw - width)), Math.Max(my, Math.Min(y, my + mh - height)));
    }

    private static WindowPlacement CurrentPlacement()
    {
        var p = RL.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Sizes the window to fit the monitor and puts it where it was, when that spot is still on a monitor.</summary>
    private static void PlaceWindow(int width, int height, (int X, int Y)? position)
    {
        var monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            width = Math.Min(width, mw);
            height = Math.Min(height, mh);
        }
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        var resized = width != RL.GetScreenWidth() || height != RL.GetScreenHeight();
        if (resized) RL.SetWindowSize(width, height);
        if (position is { } at && OnSomeMonitor(at.X, at.Y, width)) RL.SetWindowPosition(at.X, at.Y);
        else if (resized && mw > 0 && mh > 0)
        {
            // A new size on a window opened centred: centred again, so no part of it hangs off the monitor.
            var m = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)m.X + (mw - width) / 2, (int)m.Y + (mh - height) / 2);
        }
    }

    // The top strip of the window (where it is grabbed) must be on a monitor, or the player could not move it back.
    private static bool OnSomeMonitor(int x, int y, int width)
    {
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var m = RL.GetMonitorPosition(i);
            int mx = (int)m.X, my = (int)m.Y, mw = RL.GetMonitorWidth(i), mh = RL.GetMonitorHeight(i);
            var grab = x + Math.Min(width, 100);
            if (grab > mx && x < mx + mw - 40 && y >= my && y < my + mh - 40) return true;
        }
        return false;
    }

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Window icon '{path}' not found");
            return;
        }
        var image = RL.LoadImage(path);
        try
        {
            if (image.Width == 0) return;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private void RemoveRaylibScreenshots()
    {
        _raylibShotFrames--;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_raylibShotFolder, "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(file) >= _raylibShotSince) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static string ScreenshotPath(string dataDirectory)
        => Path.Combine(dataDirectory, "screenshots", $"marlivo-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>Writes what has been drawn so far this frame as a PNG (before the buffers swap).</summary>
    public static void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) Log.Error($"Screenshot could not be written to '{full}'");
            else Log.Info($"Screenshot written to '{full}'");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        _clicks?.Dispose();
        RL.CloseWindow();
    }
}
